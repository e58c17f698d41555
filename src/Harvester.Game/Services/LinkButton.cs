using Harvester.Platform.Scenes;

namespace Harvester.Game.Services;

/// <summary>A button that opens a web page (the privacy policy, the terms) through the scene's <see cref="GoToLink"/>.</summary>
public sealed class LinkButton : Component
{
    public string link = "";

    public void OnClick()
    {
        var opener = FindFirst<GoToLink>();
        if (opener is null)
        {
            Engine.Log.Warning("This scene has no GoToLink; the link is not opened.");
            return;
        }
        opener.HyperLink(link);
    }
}
