using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Services;

/// <summary>A button that opens a web page (the privacy policy, the terms) through the scene's <see cref="GoToLink"/>.</summary>
public sealed class LinkButton : Component
{
    public string link = "";

    /// <summary>Where the player is told that the page did not open.</summary>
    public ScreenNote? note;

    public void OnClick()
    {
        var opener = FindFirst<GoToLink>();
        if (opener is null)
        {
            Engine.Log.Warning("This scene has no GoToLink; the link is not opened.");
            return;
        }
        var result = opener.HyperLink(link);
        if (!result.Opened) note?.Show(ScreenNote.CouldNotOpenPrefix + result.Reason);
    }
}
