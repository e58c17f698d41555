/*
 * Holds one line of text until the component is next enabled, then plays it with a ring of sparks
 * over the harvester. Queue only stores the text; Enabled takes it and sets age to 0, and
 * AfterFrame advances age in unscaled time and places the pieces until Seconds have passed. A
 * negative age means idle.
 */
using System.Numerics;
using Harvester.Game.Feel;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>
/// Over the harvester, for a moment after the shop closes: what the last purchase changed ("Faster!"), with a
/// ring of stars, so the player sees the harvester itself got better. On the in-game screen, which shows again
/// when play resumes.
/// </summary>
public sealed class HarvesterChangeNote : Component
{
    public const float Seconds = 1.8f;

    public Canvas? Canvas;
    public Transform? Harvester;
    public TextLabel? Text;
    public readonly List<RectTransform> Sparks = new();

    private string? queued;
    private float age = -1f;
    private Camera? camera;

    public bool IsShowing => age >= 0f;

    /// <summary>
    /// A second text queued before the next enabling replaces the first.
    /// </summary>
    public void Queue(string text) => queued = text;

    protected override void Enabled()
    {
        if (queued is null || Text is null) return;
        Text.Text = queued;
        queued = null;
        age = 0f;
        Text.SceneObject.SetActive(true);
        foreach (var spark in Sparks) spark.SceneObject.SetActive(true);
    }

    protected override void FirstFrame()
    {
        // Enabled may already have started a note, which hiding the pieces here would cut short.
        if (IsShowing) return;
        Text?.SceneObject.SetActive(false);
        foreach (var spark in Sparks) spark.SceneObject.SetActive(false);
    }

    protected override void AfterFrame()
    {
        if (!IsShowing || Text is null || Canvas is null) return;
        age += Engine.Time.UnscaledDeltaTime;
        if (age >= Seconds)
        {
            age = -1f;
            Text.SceneObject.SetActive(false);
            foreach (var spark in Sparks) spark.SceneObject.SetActive(false);
            return;
        }
        camera ??= Engine.Objects.FindFirst<Camera>();
        var at = new Vector2(Canvas.Width * 0.5f, Canvas.Height * 0.55f);
        // Without a camera, a harvester or a successful projection, the point at 55% of the canvas
        // height stays in use.
        if (camera is not null && Harvester is not null && ScreenProjection.ToCanvas(camera, Canvas, Harvester.Position + new Vector3(0f, 4.5f, 0f), out var seen)) at = seen;
        float u = age / Seconds;
        Text.RectTransform!.AnchoredPosition = at + new Vector2(0f, 30f * u);
        // Grows from 0.6 to 1.2 by u = 0.12 (0.216 s), then settles to 1 by u = 0.32 (0.576 s).
        float pop = u < 0.12f ? 0.6f + 0.6f * u / 0.12f : 1.2f - 0.2f * Math.Min(1f, (u - 0.12f) / 0.2f);
        Text.Transform.LocalScale = new Vector3(pop, pop, 1f);
        Text.Color = Text.Color.WithAlpha(u < 0.75f ? 1f : 1f - (u - 0.75f) / 0.25f);
        for (int i = 0; i < Sparks.Count; i++)
        {
            // Even spacing around the circle, with the whole ring turning 2 radians over the
            // note's life.
            float angle = MathF.Tau * i / Sparks.Count + u * 2f;
            float far = 50f + 90f * u;
            Sparks[i].AnchoredPosition = at + new Vector2(MathF.Cos(angle) * far, MathF.Sin(angle) * far * 0.6f - 60f);
            float size = 1f - u;
            Sparks[i].Transform.LocalScale = new Vector3(size, size, 1f);
        }
    }
}
