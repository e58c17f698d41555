using System.Numerics;
using Harvester.Game.Feel;
using Harvester.Platform.Animation;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Upgrades;

/// <summary>
/// The shop's answer to a purchase: the bought card pops, stars burst from it and a line over it says what
/// changed ("Faster!"); the same line waits to be shown over the harvester once play resumes. Pooled pieces,
/// spread from a fixed sequence (not the game's random numbers), so a flourish never changes what a seed plays.
/// </summary>
public sealed class UpgradeFlourish : Component
{
    public const float SparkSeconds = 0.7f, CaptionSeconds = 1.3f;

    public Canvas? Canvas;
    public readonly List<UpgradeLine> Lines = new();
    public readonly List<RectTransform> Sparks = new();
    public TextLabel? Caption;
    /// <summary>Shows the change over the harvester when play resumes.</summary>
    public HarvesterChangeNote? HarvesterNote;

    private Action<UpgradeLine>? upgraded;
    private Vector2 burstAt;
    private float sparkAge = -1f, captionAge = -1f;

    public bool IsShowing => sparkAge >= 0f || captionAge >= 0f;

    /// <summary>Called by the builder once the lines are made.</summary>
    public void Follow()
    {
        upgraded ??= OnUpgraded;
        foreach (var line in Lines) line.Upgraded += upgraded;
        foreach (var spark in Sparks) spark.SceneObject.SetActive(false);
        Caption?.SceneObject.SetActive(false);
    }

    protected override void Destroyed()
    {
        foreach (var line in Lines) if (!line.IsDestroyed) line.Upgraded -= upgraded;
    }

    private void OnUpgraded(UpgradeLine line)
    {
        var card = line.GetComponent<RectTransform>();
        line.GetComponent<Animator>()?.SetTrigger(Cues.Pop);
        string text = line.Row.ChangeNote;
        HarvesterNote?.Queue(text);
        if (card is null || Canvas is null) return;
        var r = card.CanvasRect;
        burstAt = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        sparkAge = 0f;
        foreach (var spark in Sparks) spark.SceneObject.SetActive(true);
        if (Caption is not null)
        {
            Caption.Text = text;
            Caption.SceneObject.SetActive(true);
            captionAge = 0f;
        }
        Move();
    }

    protected override void Frame()
    {
        if (!IsShowing) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        if (sparkAge >= 0f) sparkAge += dt;
        if (captionAge >= 0f) captionAge += dt;
        Move();
    }

    private void Move()
    {
        if (sparkAge >= SparkSeconds)
        {
            sparkAge = -1f;
            foreach (var spark in Sparks) spark.SceneObject.SetActive(false);
        }
        else if (sparkAge >= 0f)
        {
            float u = sparkAge / SparkSeconds;
            float reach = 40f + 130f * (1f - (1f - u) * (1f - u));
            for (int i = 0; i < Sparks.Count; i++)
            {
                float angle = MathF.Tau * i / Sparks.Count + 0.3f * (i % 2);
                float far = reach * (i % 3 == 0 ? 1f : 0.75f);
                Sparks[i].AnchoredPosition = burstAt + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * far;
                float size = (1f - u) * (i % 2 == 0 ? 1.2f : 0.8f);
                Sparks[i].Transform.LocalScale = new Vector3(size, size, 1f);
            }
        }
        if (Caption is null) return;
        if (captionAge >= CaptionSeconds)
        {
            captionAge = -1f;
            Caption.SceneObject.SetActive(false);
        }
        else if (captionAge >= 0f)
        {
            float u = captionAge / CaptionSeconds;
            Caption.RectTransform!.AnchoredPosition = burstAt + new Vector2(0f, 5f + 45f * u);
            Caption.Color = Caption.Color.WithAlpha(u < 0.7f ? 1f : 1f - (u - 0.7f) / 0.3f);
        }
    }
}
