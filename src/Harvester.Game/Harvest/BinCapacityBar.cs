using Harvester.Game.State;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Harvest;

/// <summary>
/// The capacity bar and its "n/cap" label, refreshed five times a second and as each sold crop pays; green when
/// empty, red when full. During a grand-market sale it counts down the crops still in the bin.
/// </summary>
public sealed class BinCapacityBar : Component
{
    public const string InfinityText = "INFINITY";
    public const string FullText = "Bin full: sell at the market";
    public const string FullNoteName = "Bin Full Note";

    /// <summary>Beside the bar: shown, with a pop, when the bin fills; hidden once it has room again.</summary>
    public SceneObject? FullNote;

    public Image? FillImage;
    public TextLabel? FillText;
    public ICapacityPowerUp? PowerUps;
    public float UpdateCooldown = 0.2f;

    // The label text is rebuilt only when what it shows changes, so steady frames allocate nothing.
    private int shownFill = -1, shownCapacity = -1;
    private bool shownInfinite;

    // A sale moves the count on as each crop pays: the label follows it in that frame rather than at the next refresh.
    private bool saleMoved;
    private Action<int>? cropSold;

    // Listening from creation to destruction, not from each enabling: a menu hides and shows the bar many times a
    // level, and joining and leaving the event each time would make a new delegate list each time.
    protected override void Created()
    {
        cropSold = _ => saleMoved |= IsActiveAndEnabled;
        Engine.Level.CropSold += cropSold;
    }

    protected override void Destroyed() => Engine.Level.CropSold -= cropSold;

    protected override void Frame()
    {
        if (saleMoved)
        {
            saleMoved = false;
            Refresh();
        }
        if (UpdateCooldown > 0f)
        {
            UpdateCooldown -= Engine.Time.DeltaTime;
            return;
        }
        UpdateCooldown = 0.2f;
        Refresh();
    }

    // Shown at once: play may be frozen from the start (no connection), and a timed refresh would never come.
    protected override void FirstFrame()
    {
        // Room for the count before play: the builder's text is a string, so the first count that differs would make the buffer.
        FillText?.ReserveText(CountText.MaxLength);
        Refresh();
    }

    private void Refresh()
    {
        int cap = Engine.Level.Capacity;
        int n = Math.Max(0, Engine.CropBin.FillLevel - Engine.Level.LeftBinInSale);
        float r = Math.Clamp(cap == 0 ? 1f : n / (float)cap, 0f, 1f);
        if (FillText is null) return;

        bool infinite = PowerUps?.IsCapacityOn ?? false;
        if (infinite != shownInfinite || n != shownFill || cap != shownCapacity)
        {
            shownInfinite = infinite;
            shownFill = n;
            shownCapacity = cap;
            if (infinite) FillText.Text = InfinityText;
            else FillText.SetText(CountText.OfTotal(stackalloc char[CountText.MaxLength], n, cap));
        }
        bool full = !infinite && cap > 0 && n >= cap;
        if (FullNote is not null && FullNote.ActiveSelf != full)
        {
            FullNote.SetActive(full);
            if (full) FullNote.GetComponent<Platform.Animation.Animator>()?.SetTrigger("Pop");
        }
        if (FillImage is null) return;
        FillImage.FillAmount = infinite ? 0f : r;
        FillImage.Color = Hsv.ToRgb((109f - 109f * r) / 360f, 1f, 0.79f);
    }
}
