/*
 * Holds the default driving input as a JSON document and builds a ControlSet from it on request.
 * The text has two readers: ControlSet parses it to reach the actions by name, and DriveBindings
 * parses its own short-lived copy to collect the bindings. From that copy DriveBindings takes the
 * four WASD parts as the directions a player may move, and treats the other bindings, apart from
 * the composite itself, as controls that are already taken. The player's choices are never written
 * into this text; they live in the input system's overrides, keyed by binding id, so the ids here
 * tie the document to saved settings.
 */
using Harvester.Platform.Input;

namespace Harvester.Game.Settings;

/// <summary>
/// The harvester's driving input, the "Player" document's map "PlayerMain": "FirstTouch" (pointer position),
/// "Move" (gamepad stick, WASD or the on-screen stick), "PackingButton" (F) and "Click" (left mouse button or touch).
/// </summary>
internal static class DrivingControls
{
    /// <summary>
    /// Names the map for both readers of Json, so it has to change together with the map's "name"
    /// there. If the two differ, the ControlSet constructor disposes the parsed asset and rethrows,
    /// and the DriveBindings constructor fails as well, which stops the controls page from showing
    /// or changing any key.
    /// </summary>
    public const string MapName = "PlayerMain";

    /// <summary>
    /// Parses a fresh document on each call, so two sets share no asset and each caller disposes
    /// its own. The constructor looks up the four names in this order and throws at the first one
    /// missing, so an action renamed in Json has to be renamed here too. Create does not call
    /// Enable; that is left to the caller, and it acts on the whole asset rather than on this map
    /// alone. Saved keys are not loaded here either: DriveBindings.Of does that on its first use
    /// with an engine, by setting overrides for the binding ids.
    /// </summary>
    public static ControlSet Create(InputSystem input) => new(input, Json, MapName, "FirstTouch", "Move", "PackingButton", "Click");

    /// <summary>
    /// DriveBindings finds the directions by "isPartOfComposite", the action "Move" and the exact
    /// lower-case names up, down, left and right; if one is missing, its constructor throws. Each
    /// part's id forms its saved key, as in "BindingOverride:2363b5d0-1ffc-4cbe-825d-62964c37f887"
    /// for up, so changing an id leaves the player's saved choice unread. Each part's path is the
    /// default: moving up to S stores S for up and W for down, and moving up back to W deletes both
    /// entries, because the paths match the document again. ControlsPage spells out "W S A D" in
    /// its reset message, so new defaults need that text changed too.
    /// </summary>
    public const string Json = """
        {
            "name": "Player",
            "maps": [
                {
                    "name": "PlayerMain",
                    "id": "d29f3a92-f2bb-47ce-a0ab-5f96d4bf1e60",
                    "actions": [
                        {
                            "name": "FirstTouch",
                            "type": "Value",
                            "id": "fff46b1a-4c30-4a7c-a4e7-a338fd903bf6",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Move",
                            "type": "Value",
                            "id": "d536fd03-9047-450b-b7e8-c6a88d6835ae",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "PackingButton",
                            "type": "Button",
                            "id": "d62f815b-e387-4f1f-85a6-8cb59943754f",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "Press",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Click",
                            "type": "Button",
                            "id": "521be15a-0059-4509-aecd-2d9df73baa79",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "7b67dafc-c388-40c6-9aa5-1daea4105250",
                            "path": "<Gamepad>/leftStick",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "WASD",
                            "id": "15bd2cf5-0c9f-42a8-b6f6-719ff3e20a52",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "2363b5d0-1ffc-4cbe-825d-62964c37f887",
                            "path": "<Keyboard>/w",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "9cc6a49a-7cdd-45d6-9688-5a8be9a34667",
                            "path": "<Keyboard>/s",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "35768c87-676b-4195-b0e7-b943d03778e7",
                            "path": "<Keyboard>/a",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "d9181e13-7338-4808-856f-72c0c12f3492",
                            "path": "<Keyboard>/d",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "",
                            "id": "5c110a49-4d05-4906-b293-e33ab41b8e4d",
                            "path": "<Keyboard>/f",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "PackingButton",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "a73f0f9f-ed92-409b-8f3f-27415e048051",
                            "path": "<Touchscreen>/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "FirstTouch",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "3024f71b-3a50-4ca0-88e7-b915c4dfe549",
                            "path": "<Mouse>/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "FirstTouch",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c5eed93c-c546-4ec4-bb2d-33ee873e316b",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "e7fc2c46-2165-46ae-92a3-8d880786941c",
                            "path": "<Touchscreen>/Press",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;
}
