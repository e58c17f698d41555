using System.Globalization;
using System.Numerics;
using Harvester.Game.Feel;
using Harvester.Game.State;
using Harvester.Platform.Animation;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Economy;

/// <summary>
/// What a sale gives back on screen: the coins of the batches that paid at the market rise over it as one "+N"
/// every <see cref="GatherSeconds"/> (five crops pay each frame: one floater a frame would pile up unread), and a
/// coin for each batch flies from there to the coin counter, whose icon answers as each arrives. Both come from
/// pools the builder makes, and the amounts are written into the floaters' own characters, so a sale allocates nothing.
/// </summary>
public sealed class SaleFloaters : Component
{
    public const float FloatSeconds = 0.9f;
    public const float FlySeconds = 0.75f;
    public const float RiseUnits = 110f;
    public const float GatherSeconds = 0.15f;
    /// <summary>Crops a batch sends at once: one coin flies for each.</summary>
    public const int CropsPerCoin = 5;

    /// <summary>The floaters' and coins' holder: anchored at the canvas's bottom-left, so positions are canvas points.</summary>
    public Canvas? Canvas;
    /// <summary>Where the coins fly to: the coin counter's icon.</summary>
    public RectTransform? CoinTarget;
    public Animator? CoinTargetPop;
    public readonly List<TextLabel> Floaters = new();
    public readonly List<RectTransform> Coins = new();

    private float[] floaterAge = [], coinAge = [];
    private Vector2[] floaterFrom = [], coinFrom = [];
    private int nextFloater, nextCoin, spawned;
    private int batchCoins, batchCrops;
    private float sinceSpawn = GatherSeconds;
    private Camera? camera;
    private Action<int>? cropSold;

    /// <summary>Floaters showing now (for tests and screenshots).</summary>
    public int ActiveFloaters => CountActive(Floaters);

    /// <summary>Coins in flight now.</summary>
    public int ActiveCoins => CountActive(Coins);

    // Listening from creation to destruction, not from each enabling: the game screen is hidden and shown with every
    // menu, and joining and leaving the event each time would make a new delegate list each time.
    protected override void Created()
    {
        cropSold = coins =>
        {
            if (!IsActiveAndEnabled) return;
            batchCoins += coins;
            batchCrops++;
        };
        Engine.Level.CropSold += cropSold;
    }

    protected override void Destroyed() => Engine.Level.CropSold -= cropSold;

    protected override void FirstFrame()
    {
        floaterAge = new float[Floaters.Count];
        floaterFrom = new Vector2[Floaters.Count];
        coinAge = new float[Coins.Count];
        coinFrom = new Vector2[Coins.Count];
        foreach (var f in Floaters)
        {
            f.ReserveText(AmountLength);
            f.SceneObject.SetActive(false);
        }
        foreach (var c in Coins) c.SceneObject.SetActive(false);
    }

    protected override void Disabled() => batchCoins = batchCrops = 0;

    protected override void Frame()
    {
        float dt = Engine.Time.DeltaTime;
        sinceSpawn += dt;
        if (batchCoins > 0 && sinceSpawn >= GatherSeconds)
        {
            SpawnBatch(batchCoins, (batchCrops + CropsPerCoin - 1) / CropsPerCoin);
            batchCoins = batchCrops = 0;
            sinceSpawn = 0f;
        }
        for (int i = 0; i < floaterAge.Length; i++)
        {
            if (!Floaters[i].SceneObject.ActiveSelf) continue;
            floaterAge[i] += dt;
            MoveFloater(i);
        }
        for (int i = 0; i < coinAge.Length; i++)
        {
            if (!Coins[i].SceneObject.ActiveSelf) continue;
            coinAge[i] += dt;
            MoveCoin(i);
        }
    }

    private void SpawnBatch(int coins, int flyingCoins)
    {
        if (Canvas is null || floaterAge.Length == 0) return;
        var drop = Engine.Level.SaleDropPoint;
        camera ??= Engine.Objects.FindFirst<Camera>();
        Vector2 at = new(Canvas.Width * 0.5f, Canvas.Height * 0.55f);
        if (drop is not null && camera is not null && ScreenProjection.ToCanvas(camera, Canvas, drop.Position + new Vector3(0f, 2.5f, 0f), out var seen))
        {
            at = Vector2.Clamp(seen, new Vector2(60f, 60f), new Vector2(Canvas.Width - 60f, Canvas.Height - 120f));
        }
        // A fixed spread, not the game's random numbers: the effects never change what the seed plays.
        float spread = ((spawned * 0.618034f) % 1f - 0.5f) * 90f;
        spawned++;

        int f = nextFloater;
        nextFloater = (nextFloater + 1) % floaterAge.Length;
        var label = Floaters[f];
        label.SetText(AmountText(stackalloc char[AmountLength], coins));
        floaterFrom[f] = at + new Vector2(spread, 0f);
        floaterAge[f] = 0f;
        label.SceneObject.SetActive(true);
        MoveFloater(f);

        if (coinAge.Length == 0) return;
        for (int k = 0; k < flyingCoins && k < coinAge.Length; k++)
        {
            int c = nextCoin;
            nextCoin = (nextCoin + 1) % coinAge.Length;
            coinFrom[c] = at + new Vector2(spread * 0.5f + 14f * k, -20f);
            // One after another, a frame or two apart.
            coinAge[c] = -0.04f * k;
            Coins[c].SceneObject.SetActive(true);
            MoveCoin(c);
        }
    }

    private const int AmountLength = 12;

    /// <summary>"+N", written into <paramref name="buffer"/> for the label's own characters.</summary>
    private static ReadOnlySpan<char> AmountText(Span<char> buffer, int coins)
    {
        buffer[0] = '+';
        coins.TryFormat(buffer[1..], out int n, default, CultureInfo.InvariantCulture);
        return buffer[..(n + 1)];
    }

    private void MoveFloater(int i)
    {
        var label = Floaters[i];
        float u = floaterAge[i] / FloatSeconds;
        if (u >= 1f)
        {
            label.SceneObject.SetActive(false);
            return;
        }
        float rise = 1f - (1f - u) * (1f - u);
        var rt = label.RectTransform!;
        rt.AnchoredPosition = floaterFrom[i] + new Vector2(0f, RiseUnits * rise);
        // A quick swell as it appears, then a fade over its last third.
        float scale = u < 0.15f ? 0.6f + 0.6f * (u / 0.15f) : 1.2f - 0.2f * Math.Min(1f, (u - 0.15f) / 0.2f);
        label.Transform.LocalScale = new Vector3(scale, scale, 1f);
        label.Color = label.Color.WithAlpha(u < 0.66f ? 1f : 1f - (u - 0.66f) / 0.34f);
    }

    private void MoveCoin(int i)
    {
        var coin = Coins[i];
        float u = Math.Max(0f, coinAge[i]) / FlySeconds;
        var target = TargetPoint();
        if (u >= 1f)
        {
            coin.SceneObject.SetActive(false);
            CoinTargetPop?.SetTrigger("Pop");
            return;
        }
        // Eases in toward the counter along a bow, shrinking as it goes.
        float k = u * u * (3f - 2f * u);
        var from = coinFrom[i];
        var line = target - from;
        var side = new Vector2(-line.Y, line.X) * 0.25f;
        coin.AnchoredPosition = from + line * k + side * MathF.Sin(MathF.PI * k);
        float scale = 1.15f - 0.45f * k;
        coin.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private Vector2 TargetPoint()
    {
        if (CoinTarget is null || Canvas is null) return new Vector2(Canvas?.Width ?? 0f, Canvas?.Height ?? 0f);
        var r = CoinTarget.CanvasRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private static int CountActive<T>(List<T> items) where T : Component
    {
        int n = 0;
        foreach (var item in items) if (item.SceneObject.ActiveSelf) n++;
        return n;
    }
}
