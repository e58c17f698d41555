/*
 * Describes the menu actions as a JSON action document and builds a ControlSet from it on request.
 * Create passes the whole document to the constructor with the map's name and the names of the
 * actions, so the strings in the code and those in the JSON have to agree. A key or pad control
 * reaches an action through a binding row, whose "action" field names the action it drives. The
 * class holds no state of its own: moving a key means editing a path in Json, while adding or
 * renaming an action means editing both Json and Create.
 */
using Harvester.Game.Settings;
using Harvester.Platform.Input;

namespace Harvester.Game.Menus;

/// <summary>
/// The menus' own controls: move the focus (arrow keys, the gamepad's d-pad or left stick), Tab (the gamepad's
/// Select) to the next button, press it (Enter, Space, the gamepad's A), go back (Esc, B) and the gamepad's Start for the pause
/// screen. Gamepad bindings name the physical pad, so the on-screen stick never moves the focus.
/// </summary>
internal static class MenuControls
{
    /// <summary>
    /// Must equal the "name" of the entry under "maps" in Json; the document's own name, "Menus",
    /// is a different string. Json is a plain raw string that does not insert this constant, so a
    /// rename has to be made in both places.
    /// </summary>
    public const string MapName = "Menu";

    /// <summary>
    /// Each call makes a separate set and nothing here keeps it, so the caller has to hold on to it
    /// and dispose it, as LevelMapScroller does with its own set. The names after the map's are
    /// spelled as in the "actions" rows.
    /// </summary>
    public static ControlSet Create(InputSystem input) => new(input, Json, MapName, "Navigate", "Next", "Submit", "Back", "Pause");

    /// <summary>
    /// Navigate yields a Vector2, while the other actions are buttons. The arrow keys reach it
    /// through one composite: the "Arrows" row opens it and the up, down, left and right rows after
    /// it are its parts, tied to it only by their position, so keep them together. The d-pad and
    /// stick need no composite because each already gives two axes. Escape drives Back and not
    /// Pause, which has the pad's Start alone. A new pad row should keep the leading-slash path
    /// form, since the rule about the on-screen stick depends on it.
    /// </summary>
    public const string Json = """
    {
        "name": "Menus",
        "maps": [
            {
                "name": "Menu",
                "id": "3f1e6b0a-9c4d-4e2f-8a7b-5d6c7e8f9a01",
                "actions": [
                    { "name": "Navigate", "type": "Value", "id": "4a2f7c1b-0d5e-4f3a-9b8c-6e7f8a9b0c12", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "Next", "type": "Button", "id": "5b3a8d2c-1e6f-4a4b-8c9d-7f8a9b0c1d23", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "Submit", "type": "Button", "id": "6c4b9e3d-2f7a-4b5c-9dae-8a9b0c1d2e34", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "Back", "type": "Button", "id": "7d5caf4e-3a8b-4c6d-8ebf-9b0c1d2e3f45", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                    { "name": "Pause", "type": "Button", "id": "8e6db05f-4b9c-4d7e-9fc0-ac1d2e3f4a56", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false }
                ],
                "bindings": [
                    { "name": "Arrows", "id": "9f7ec160-5cad-4e8f-80d1-bd2e3f4a5b67", "path": "2DVector(mode=1)", "interactions": "", "processors": "", "groups": "", "action": "Navigate", "isComposite": true, "isPartOfComposite": false },
                    { "name": "up", "id": "a08fd271-6dbe-4f90-91e2-ce3f4a5b6c78", "path": "<Keyboard>/upArrow", "interactions": "", "processors": "", "groups": "", "action": "Navigate", "isComposite": false, "isPartOfComposite": true },
                    { "name": "down", "id": "b190e382-7ecf-4a01-a2f3-df4a5b6c7d89", "path": "<Keyboard>/downArrow", "interactions": "", "processors": "", "groups": "", "action": "Navigate", "isComposite": false, "isPartOfComposite": true },
                    { "name": "left", "id": "c2a1f493-8fd0-4b12-b304-e05b6c7d8e9a", "path": "<Keyboard>/leftArrow", "interactions": "", "processors": "", "groups": "", "action": "Navigate", "isComposite": false, "isPartOfComposite": true },
                    { "name": "right", "id": "d3b205a4-90e1-4c23-8415-f16c7d8e9fab", "path": "<Keyboard>/rightArrow", "interactions": "", "processors": "", "groups": "", "action": "Navigate", "isComposite": false, "isPartOfComposite": true },
                    { "name": "", "id": "e4c316b5-a1f2-4d34-9526-027d8e9fa0bc", "path": "/Gamepad/dpad", "interactions": "", "processors": "", "groups": "", "action": "Navigate", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "f5d427c6-b203-4e45-a637-138e9fa0b1cd", "path": "/Gamepad/leftStick", "interactions": "", "processors": "", "groups": "", "action": "Navigate", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "06e538d7-c314-4f56-b748-249fa0b1c2de", "path": "<Keyboard>/tab", "interactions": "", "processors": "", "groups": "", "action": "Next", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "8f6ec1a0-5cad-47e8-a0d1-ac2e3f4a5b78", "path": "/Gamepad/select", "interactions": "", "processors": "", "groups": "", "action": "Next", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "17f649e8-d425-4067-8859-35a0b1c2d3ef", "path": "<Keyboard>/enter", "interactions": "", "processors": "", "groups": "", "action": "Submit", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "28075af9-e536-4178-996a-46b1c2d3e4f0", "path": "<Keyboard>/numpadEnter", "interactions": "", "processors": "", "groups": "", "action": "Submit", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "39186b0a-f647-4289-aa7b-57c2d3e4f501", "path": "<Keyboard>/space", "interactions": "", "processors": "", "groups": "", "action": "Submit", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "4a297c1b-0758-439a-bb8c-68d3e4f50612", "path": "/Gamepad/buttonSouth", "interactions": "", "processors": "", "groups": "", "action": "Submit", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "5b3a8d2c-1869-44ab-8c9d-79e4f5061723", "path": "<Keyboard>/escape", "interactions": "", "processors": "", "groups": "", "action": "Back", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "6c4b9e3d-297a-45bc-9dae-8af506172834", "path": "/Gamepad/buttonEast", "interactions": "", "processors": "", "groups": "", "action": "Back", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "7d5caf4e-3a8b-46cd-8ebf-9b0617283945", "path": "/Gamepad/start", "interactions": "", "processors": "", "groups": "", "action": "Pause", "isComposite": false, "isPartOfComposite": false }
                ]
            }
        ],
        "controlSchemes": []
    }
    """;
}
