using System.Globalization;
using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Menus;

/// <summary>
/// What lies under the map's level tiles (the season bands, the path between the tiles, the progress summary):
/// a layer of its own, since the tiles' strip must hold the levels' entries and nothing else. It moves with the
/// strip, placed by the same rule the view places the strip by.
/// </summary>
public sealed class LevelMapBackdrop : Component
{
    public static readonly Color PathOpen = new(1f, 1f, 1f, 0.75f);
    public static readonly Color PathDone = Color.FromBytes(255, 200, 40);

    public ScrollView? View;
    public TextLabel? Summary;
    /// <summary>The dots of each gap between two tiles, from the gap after level 1 on.</summary>
    public readonly List<Image[]> PathDots = new();

    /// <summary>Gilds the path as far as the player has come and writes the tally (each time the map opens).</summary>
    public void ShowProgress(int finished, int levelCount, int stars)
    {
        for (int gap = 0; gap < PathDots.Count; gap++)
        {
            var color = gap + 1 <= finished ? PathDone : PathOpen;
            foreach (var dot in PathDots[gap]) dot.Color = color;
        }
        if (Summary is not null)
        {
            Summary.Text = string.Create(CultureInfo.InvariantCulture,
                $"{finished} of {levelCount} levels done\n{stars} of {levelCount * Saving.LevelStars.Max} stars");
        }
    }

    protected override void AfterFrame()
    {
        var rt = GetComponent<RectTransform>();
        var bar = View?.ScrollBar;
        if (rt is null || View is null || bar is null) return;
        float k = View.GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;
        rt.AnchoredPosition = new Vector2(-bar.Value * View.ScrollRangePixels / k, rt.AnchoredPosition.Y);
        ShowTallyWhole();
    }

    // Cut by the view's edge, "1 of 40 levels done" reads "40 levels done": the card shows whole or not at all.
    private void ShowTallyWhole()
    {
        var tally = Summary?.SceneObject.Parent;
        var card = tally?.GetComponent<RectTransform>();
        var view = View?.GetComponent<RectTransform>();
        if (tally is null || card is null || view is null) return;
        Rect c = card.CanvasRect, v = view.CanvasRect;
        bool whole = c.X >= v.X - 0.5f && c.X + c.Width <= v.X + v.Width + 0.5f;
        if (tally.ActiveSelf != whole) tally.SetActive(whole);
    }
}
