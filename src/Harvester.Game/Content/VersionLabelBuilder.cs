using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>The build's version in small muted type in a sheet's top-right corner, for a player reporting a fault.</summary>
internal static class VersionLabelBuilder
{
    public const string ObjectName = "Version Label";

    public static TextLabel Add(Engine engine, SceneObject sheet)
    {
        var o = Node(engine, sheet, ObjectName);
        // Clear of the centred title; the corner holds the longest label ("v10.10.10 0123abc") at this size.
        Place(o, new Vector2(1f, 1f), new Vector2(-14f, -8f), new Vector2(190f, 22f));
        return Label(o, BuildVersion.Current.Label, 18f, TextAlignment.Right, MutedInk);
    }
}
