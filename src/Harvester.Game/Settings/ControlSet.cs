using Harvester.Platform.Input;

namespace Harvester.Game.Settings;

/// <summary>
/// One map of an action document, parsed for its owner, with its actions reached by name. Each set holds
/// its own parsed document: dispose it with the component that made it.
/// </summary>
public sealed class ControlSet : IDisposable
{
    private readonly InputActionAsset asset;
    private readonly InputActionMap map;

    /// <summary>
    /// Parses <paramref name="json"/> and takes its map <paramref name="mapName"/>; an <see cref="InputNotFoundException"/>
    /// naming what is missing when the document lacks the map or one of <paramref name="actionNames"/>, so a
    /// wrong document fails where it is loaded rather than at the first read.
    /// </summary>
    public ControlSet(InputSystem input, string json, string mapName, params string[] actionNames)
    {
        asset = InputActionAsset.FromJson(json, input);
        try
        {
            map = asset.FindActionMap(mapName, throwIfNotFound: true)!;
            foreach (var name in actionNames) map.FindAction(name, throwIfNotFound: true);
        }
        catch
        {
            asset.Dispose();
            throw;
        }
    }

    /// <summary>The map's action of this name (ignoring case); an <see cref="InputNotFoundException"/> when it has none.</summary>
    public InputAction this[string action] => map.FindAction(action, throwIfNotFound: true)!;

    public bool Enabled => map.Enabled;

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    /// <summary>Disables the actions for good.</summary>
    public void Dispose() => asset.Dispose();
}
