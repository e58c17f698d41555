using System.Globalization;
using System.Numerics;
using Harvester.Game.Saving;
using Harvester.Game.Settings;
using Harvester.Game.State;
using Harvester.Platform.Input;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Menus;

/// <summary>
/// The level map: one entry per level on a scrolling strip. It opens on the current level's entry (or the
/// next one once the level is complete), keeps drags within the levels the player can play, snaps to the
/// nearest entry when released and enlarges the centred entry. A wheel turn moves it as a drag does.
/// </summary>
public sealed class LevelMapScroller : Component
{
    /// <summary>Scroll distance from one level's entry to the next.</summary>
    public const float Step = 0.0256f;

    public SceneObject?[] LevelLocks = [];
    public InputAction? ClickAction;
    public ScrollBar? Scrollbar;
    /// <summary>The level's game state and menus, set by the scene builder.</summary>
    public ILevelFlow? GameManager;
    public MenuManager? MenuManager;
    public float ScrollPosition;
    public float[] EntryPositions = [];
    public Harvester.Platform.Storage.ProtectedInt LastAvailableLevel = 1;
    public float FirstOpenCounter = 0.5f;

    /// <summary>The map screen's focus scope: the keyboard and gamepad focus starts on the entry the map opens at.</summary>
    public FocusScope? FocusScope;

    private ControlSet? ownControls;

    // The bar's value as this component left it; a different value at the next frame was set by someone
    // else while the map was not held (the mouse wheel), and is taken as the place to settle near.
    private float barLeftAt = float.NaN;

    protected override void Created()
    {
        if (ClickAction is null)
        {
            ownControls = LevelMapControls.Create(Engine.Input);
            ClickAction = ownControls["Click"];
        }
    }

    protected override void Destroyed() => ownControls?.Dispose();

    protected override void Enabled()
    {
        FirstOpenCounter = 0.5f;
        ArrangeLevels();
        ClickAction?.Enable();
    }

    protected override void Disabled() => ClickAction?.Disable();

    public void ArrangeLevels()
    {
        int level = BuildIndex.LevelOf(Engine.ActiveSceneIndex);
        int finished = Engine.ProtectedPrefs.GetInt(SavedKeys.FinishedLevel, 0);
        bool completed = GameManager?.IsGameFinished ?? false;
        LastAvailableLevel = finished + 1;
        for (int i = 0; i < finished && i < LevelLocks.Length; i++)
        {
            LevelLocks[i]?.SetActive(false);
            if (i == 38) break;
        }

        float start = completed ? (level == 40 ? 0f : level * Step) : (level - 1) * Step;
        if (Scrollbar is not null) Scrollbar.Value = start;
        ScrollPosition = start;
        ShowProgress(level, finished);
        PrepareFocus((int)MathF.Round(start / Step));
        string bar = (Scrollbar?.Value ?? 0f).ToString(CultureInfo.InvariantCulture);
        string pos0 = ScrollPosition.ToString(CultureInfo.InvariantCulture);
        if (completed && level != 40) Engine.Log.Info($"as1 {bar} bs2 {pos0}");
        Engine.Log.Info($"s1 {bar} s2 {pos0}");
    }

    protected override void Frame()
    {
        int n = SceneObject.ChildCount;
        if (EntryPositions.Length != n) EntryPositions = new float[n];
        float d = n > 1 ? 1f / (n - 1) : 1f;
        for (int i = 0; i < n; i++) EntryPositions[i] = i * d;

        if (FirstOpenCounter > 0f)
        {
            FirstOpenCounter -= Engine.Time.DeltaTime;
            if (Scrollbar is not null) Scrollbar.Value = ScrollPosition;
        }
        else if ((ClickAction?.IsPressed() ?? false) || (Scrollbar is not null && Scrollbar.Value != barLeftAt))
        {
            TakeScrollPosition();
        }
        else if (Scrollbar is not null)
        {
            for (int i = 0; i < n; i++)
            {
                if (InBand(i, d)) Scrollbar.Value += (EntryPositions[i] - Scrollbar.Value) * 0.1f;
            }
        }
        barLeftAt = Scrollbar?.Value ?? float.NaN;

        for (int i = 0; i < n; i++)
        {
            var child = SceneObject.GetChild(i).Transform;
            var goal = InBand(i, d) ? new Vector2(1f, 1f) : new Vector2(0.8f, 0.8f);
            var s = child.LocalScale;
            var xy = new Vector2(s.X, s.Y);
            xy += (goal - xy) * 0.1f;
            child.LocalScale = new Vector3(xy, 0f);
        }
    }

    /// <summary>Each tile shows where the player stands with it: finished with its best stars, next to play, or locked.</summary>
    private void ShowProgress(int level, int finished)
    {
        int stars = 0;
        for (int i = 0; i < SceneObject.ChildCount; i++)
        {
            if (SceneObject.GetChild(i).GetComponent<LevelMapEntry>() is not { } entry) continue;
            int n = i + 1;
            int best = LevelStars.Read(Engine.Prefs, n);
            stars += best;
            var standing = n <= finished ? LevelMapEntry.Standing.Finished : n == finished + 1 ? LevelMapEntry.Standing.Next : LevelMapEntry.Standing.Locked;
            entry.Show(standing, best, here: n == level);
        }
        Backdrop?.ShowProgress(Math.Min(finished, BuildIndex.LevelCount), BuildIndex.LevelCount, stars);
    }

    /// <summary>What lies under the tiles: the bands, the path and the tally.</summary>
    public LevelMapBackdrop? Backdrop;

    /// <summary>
    /// Keys and the gamepad walk every entry, locked ones too, so a keyboard player hears that a level is locked
    /// as a pointer player does; the focus starts on the entry the map opens at.
    /// </summary>
    private void PrepareFocus(int startEntry)
    {
        for (int i = 0; i < SceneObject.ChildCount; i++)
        {
            if (SceneObject.GetChild(i).GetComponent<Button>() is not { } button) continue;
            button.Navigable = true;
            if (i == startEntry && FocusScope is not null) FocusScope.DefaultButton = button;
        }
    }

    /// <summary>
    /// Brings a level's entry to the middle of the view (the focus moved onto it), a locked one too: the map
    /// shows the focused tile. Drags still settle within the playable levels.
    /// </summary>
    public void ScrollTo(int levelNo)
    {
        ScrollPosition = Math.Clamp((levelNo - 1) * Step, 0f, (BuildIndex.LevelCount - 1) * Step);
        if (Scrollbar is not null) Scrollbar.Value = ScrollPosition;
        barLeftAt = Scrollbar?.Value ?? float.NaN;
    }

    /// <summary>Settles on where the bar was moved to, within the levels the player can play.</summary>
    private void TakeScrollPosition()
    {
        float max = LastAvailableLevel * Step - Step;
        ScrollPosition = Math.Clamp(Scrollbar?.Value ?? 0f, 0f, Math.Max(0f, max));
    }

    private bool InBand(int i, float d) => ScrollPosition > EntryPositions[i] - d / 2f && ScrollPosition < EntryPositions[i] + d / 2f;

    /// <summary>Closes the map back to the in-game screen.</summary>
    public void QuitButton() => MenuManager?.StartGame();
}
