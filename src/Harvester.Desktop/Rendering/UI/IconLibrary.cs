using Harvester.Desktop.Rendering.Models;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// The icons the screens can show by name: "crop/&lt;name&gt;" for each crop model (a picture of the model itself),
/// "bin", "stick" (and its parts "stickRing" and "stickKnob"), "coin", "star", "lock", "mouse" and the button glyphs "pause", "gear", "map" and "video". An unknown name is reported once; the image then shows its plain shape.
/// </summary>
internal sealed class IconLibrary : IDisposable
{
    private readonly Dictionary<string, Icon> icons = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly ILog log;

    public IconLibrary(MeshLibrary meshes, LightingShader lighting, ILog log)
    {
        this.log = log;
        icons["bin"] = new BinIcon();
        icons["stick"] = new StickIcon();
        icons["stickRing"] = new StickIcon(knob: false);
        icons["stickKnob"] = new StickIcon(ring: false);
        icons["coin"] = new CoinIcon();
        icons["star"] = new StarIcon();
        icons["lock"] = new LockIcon();
        icons["mouse"] = new MouseIcon();
        icons["pause"] = new ButtonGlyphIcon(Glyphs.Pause);
        icons["gear"] = new ButtonGlyphIcon(Glyphs.Gear);
        icons["map"] = new ButtonGlyphIcon(Glyphs.Map);
        icons["video"] = new ButtonGlyphIcon(Glyphs.Video);
        foreach (string crop in CropModels.Names)
        {
            string name = CropModels.Prefix + crop;
            if (!meshes.TryGetId(name, out int id)) continue;
            icons[name] = new CropIcon(meshes[id], meshes.BoundsOf(id), lighting);
        }
    }

    /// <summary>Draws the icon; false (reported once per name) when there is none of that name.</summary>
    public bool TryDraw(string name, Rectangle rect, Color color)
    {
        if (icons.TryGetValue(name, out var icon))
        {
            icon.Draw(rect, color);
            return true;
        }
        if (reportedMissing.Add(name)) log.Warning($"No icon named '{name}'; its image shows its plain shape.");
        return false;
    }

    public void Dispose()
    {
        foreach (var icon in icons.Values) (icon as IDisposable)?.Dispose();
        icons.Clear();
    }
}
