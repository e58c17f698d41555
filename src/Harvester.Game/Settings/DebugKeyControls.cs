/*
 * Supplies the debug keys as a JSON input document and wraps it in a ControlSet on request.
 * ControlSet parses and checks the document for reading, while DriveBindings parses the same text
 * separately to learn which controls a driving direction may not take. No state is kept here.
 */
using Harvester.Platform.Input;

namespace Harvester.Game.Settings;

/// <summary>The two debug keys of every level scene, the "Genel" document's map "GenelKontrol": Q "ReloadScene" and Delete "Delete".</summary>
internal static class DebugKeyControls
{
    /// <summary>
    /// Must equal the map's "name" in Json; otherwise the lookup throws, both in ControlSet and in
    /// the DriveBindings constructor.
    /// </summary>
    public const string MapName = "GenelKontrol";

    /// <summary>
    /// Each call parses a new document, which the caller must enable and dispose. Both names are
    /// looked up during construction, so renaming an action in Json alone throws here rather than
    /// at the first key read.
    /// </summary>
    public static ControlSet Create(InputSystem input) => new(input, Json, MapName, "ReloadScene", "Delete");

    /// <summary>
    /// DriveBindings adds both bindings to its list of taken controls, so moving a direction to Q
    /// is refused as "the developer key that restarts the level". That wording is picked by action
    /// name; a renamed action would fall back to "another action of the game".
    /// </summary>
    public const string Json = """
        {
            "name": "Genel",
            "maps": [
                {
                    "name": "GenelKontrol",
                    "id": "402d2332-232b-47fd-8503-0345cb8abe37",
                    "actions": [
                        {
                            "name": "ReloadScene",
                            "type": "Button",
                            "id": "d9f3b8a7-c422-4c71-b569-5a08993f0e2e",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "Press",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Delete",
                            "type": "Button",
                            "id": "69f42479-ed38-4570-8b7f-a1d9ff8359f5",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "Press",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "662fc814-f70b-40e9-af00-e2ffe0c80a54",
                            "path": "<Keyboard>/q",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "ReloadScene",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "4bd6fa51-ec2f-4206-911e-b3ecd26ffbbb",
                            "path": "<Keyboard>/delete",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Delete",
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
