using Harvester.Platform.Scenes;

namespace Harvester.Game.Services;

/// <summary>A button that opens a web page (the privacy policy, the terms) through the level's <see cref="LinkOpener"/>.</summary>
public sealed class LinkButton : Component
{
    public string Link = "";

    /// <summary>Where the player is told that the page did not open.</summary>
    public ScreenNote? Note;

    public LinkOpener? Opener;

    public void OnClick()
    {
        var opener = Opener;
        if (opener is null || !opener.SceneObject.IsAlive)
        {
            Engine.Log.Warning("This scene has no GoToLink; the link is not opened.");
            return;
        }
        var result = opener.HyperLink(Link);
        if (!result.Opened) Note?.Show(ScreenNote.CouldNotOpenPrefix + result.Reason);
    }
}
