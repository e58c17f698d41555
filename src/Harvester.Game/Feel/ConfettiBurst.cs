using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Feel;

/// <summary>
/// Paper confetti falling over a screen: pooled pieces, thrown up from below the top edge, that drift, flutter
/// and fall out of sight. The spread comes from a fixed sequence, not the game's random numbers, so a burst
/// never changes what a seed plays.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public const float Seconds = 2.6f;

    public static readonly Color[] Colors =
    [
        Color.FromBytes(255, 90, 90), Color.FromBytes(255, 200, 40), Color.FromBytes(80, 190, 90),
        Color.FromBytes(60, 150, 230), Color.FromBytes(190, 110, 230), Color.White,
    ];

    /// <summary>The holder's canvas: pieces are placed in its units from its bottom-left corner.</summary>
    public Canvas? Canvas;
    public readonly List<RectTransform> Pieces = new();

    private Vector2[] velocity = [];
    private float[] phase = [];
    private float age = -1f;

    public bool IsPlaying => age >= 0f;

    protected override void FirstFrame()
    {
        if (velocity.Length != Pieces.Count) Prepare();
        if (!IsPlaying) Hide();
    }

    private void Prepare()
    {
        velocity = new Vector2[Pieces.Count];
        phase = new float[Pieces.Count];
    }

    public void Play()
    {
        if (Canvas is null) return;
        if (velocity.Length != Pieces.Count) Prepare();
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        float w = Canvas.Width, h = Canvas.Height;
        for (int i = 0; i < Pieces.Count; i++)
        {
            float u = (i * 0.618034f) % 1f, v = (i * 0.414214f) % 1f;
            var piece = Pieces[i];
            piece.AnchoredPosition = new Vector2(w * (0.05f + 0.9f * u), h * (0.55f + 0.2f * v));
            velocity[i] = new Vector2((v - 0.5f) * 320f, 260f + 360f * u);
            phase[i] = u * MathF.Tau;
            if (piece.SceneObject.GetComponent<Image>() is { } image) image.Color = Colors[i % Colors.Length];
            piece.SceneObject.SetActive(true);
        }
        age = 0f;
    }

    protected override void Frame()
    {
        if (!IsPlaying) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        age += dt;
        if (age >= Seconds)
        {
            Hide();
            return;
        }
        for (int i = 0; i < Pieces.Count; i++)
        {
            var v = velocity[i];
            // Paper falls against the air: gravity, then a slow drift down with a side-to-side flutter.
            v.Y = MathF.Max(v.Y - 900f * dt, -150f);
            v.X *= 1f - 1.2f * dt;
            velocity[i] = v;
            var piece = Pieces[i];
            float flutter = MathF.Sin(age * 7f + phase[i]);
            piece.AnchoredPosition += new Vector2(v.X + 40f * flutter, v.Y) * dt;
            piece.Transform.LocalScale = new Vector3(MathF.Abs(flutter) * 0.8f + 0.2f, 1f, 1f);
        }
    }

    private void Hide()
    {
        age = -1f;
        foreach (var piece in Pieces) if (piece.SceneObject.ActiveSelf) piece.SceneObject.SetActive(false);
    }

    /// <summary>Pieces in the air now.</summary>
    public int PiecesShown
    {
        get
        {
            int n = 0;
            foreach (var piece in Pieces) if (piece.SceneObject.ActiveSelf) n++;
            return n;
        }
    }
}
