/*
 * Supplies the press that LevelMapScroller polls to tell a held map, where the scroll position
 * follows the bar, from a released one, where the bar eases onto an entry.
 */
using Harvester.Game.Settings;
using Harvester.Platform.Input;

namespace Harvester.Game.Menus;

/// <summary>The level map's press action: held while a mouse button or a finger is down on the screen.</summary>
internal static class LevelMapControls
{
    /// <summary>
    /// Must equal the map's "name" inside Json, which differs from the document's own name,
    /// "LevelMap".
    /// </summary>
    public const string MapName = "Map";

    /// <summary>
    /// Makes a new set on each call; LevelMapScroller keeps the one it creates and disposes it when
    /// destroyed.
    /// </summary>
    public static ControlSet Create(InputSystem input) => new(input, Json, MapName, "Click");

    /// <summary>
    /// Both bindings drive Click, so either device alone can hold it.
    /// </summary>
    public const string Json = """
    {
        "name": "LevelMap",
        "maps": [
            {
                "name": "Map",
                "id": "6a3c2f4e-8d1b-4c5a-9e7f-1b2c3d4e5f60",
                "actions": [
                    { "name": "Click", "type": "Button", "id": "0c9d8e7f-6a5b-4c3d-2e1f-0a9b8c7d6e5f", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false }
                ],
                "bindings": [
                    { "name": "", "id": "1d2e3f4a-5b6c-4d7e-8f90-a1b2c3d4e5f6", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": false, "isPartOfComposite": false },
                    { "name": "", "id": "2e3f4a5b-6c7d-4e8f-90a1-b2c3d4e5f6a7", "path": "<Touchscreen>/press", "interactions": "", "processors": "", "groups": "", "action": "Click", "isComposite": false, "isPartOfComposite": false }
                ]
            }
        ],
        "controlSchemes": []
    }
    """;
}
