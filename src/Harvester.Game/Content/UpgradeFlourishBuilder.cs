/*
 * Builds two overlays for a purchase, one under the in-game UI and one under the shop screen, each
 * with a pool of hidden sparks and a hidden text. The in-game note is made first because the
 * shop's flourish keeps a reference to it. Build must run after the shop's cards exist, since it
 * collects their lines from the shop screen.
 */
using System.Numerics;
using Harvester.Game.Upgrades;
using Harvester.Platform;
using Harvester.Platform.Animation;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>The flourish of a purchase: over the shop's cards, and over the harvester when play resumes.</summary>
internal static class UpgradeFlourishBuilder
{
    public static readonly Color Spark = Color.FromBytes(255, 220, 70);

    public static UpgradeFlourish Build(Engine engine, SceneObject shopScreen, SceneObject inGame, Canvas canvas, Transform harvester)
    {
        var note = Stretched(engine, inGame, "Harvester Change");
        var change = note.AddComponent<HarvesterChangeNote>();
        change.Canvas = canvas;
        change.Harvester = harvester;
        AddSparks(engine, note, change.Sparks, 10, 26f);
        var noteText = Node(engine, note, "Text", active: false);
        // The pivot is given because Place would otherwise reuse the anchor (0, 0); with (0.5,
        // 0.5) the position sets the text's centre.
        Place(noteText, Vector2.Zero, Vector2.Zero, new Vector2(420f, 56f), new Vector2(0.5f, 0.5f));
        change.Text = Label(noteText, "", 40f, color: Spark);

        var holder = Stretched(engine, shopScreen, "Upgrade Flourish");
        var flourish = holder.AddComponent<UpgradeFlourish>();
        flourish.Canvas = canvas;
        flourish.HarvesterNote = change;
        // Inactive lines are collected too; a line added to the screen later would be missing from
        // the list.
        shopScreen.GetComponentsInChildren(flourish.Lines, includeInactive: true);
        foreach (var line in flourish.Lines)
        {
            // An animator already on the line is kept and gains the clip.
            var pop = line.GetComponent<Animator>() ?? line.SceneObject.AddComponent<Animator>();
            pop.AddTriggerClip(AnimationClip.Pop(0.3f, 0.12f));
        }
        AddSparks(engine, holder, flourish.Sparks, 14, 30f);
        var caption = Node(engine, holder, "Caption", active: false);
        Place(caption, Vector2.Zero, Vector2.Zero, new Vector2(360f, 50f), new Vector2(0.5f, 0.5f));
        flourish.Caption = Label(caption, "", 34f, color: Spark);
        // Called last, when the lines, sparks and caption are all set.
        flourish.Follow();
        return flourish;
    }

    /// <summary>
    /// Fills the caller's list in place: a count of 10 and size 26 add ten hidden sparks, 26 by 26
    /// units.
    /// </summary>
    private static void AddSparks(Engine engine, SceneObject holder, List<RectTransform> sparks, int count, float size)
    {
        for (int i = 0; i < count; i++)
        {
            var spark = Node(engine, holder, "Spark", active: false);
            sparks.Add(Place(spark, Vector2.Zero, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f)));
            Image(spark, Spark, ImageShape.Circle).Icon = "star";
        }
    }
}
