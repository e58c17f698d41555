using System.Globalization;
using System.Numerics;
using Harvester.Game.Vehicle;
using Harvester.Platform.Input;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

/// <summary>
/// The level map: one entry per level on a scrolling strip. It opens on the current level's entry (or the
/// next one once the level is complete), keeps drags within the levels the player can play, snaps to the
/// nearest entry when released and enlarges the centred entry. A wheel turn moves it as a drag does.
/// </summary>
public sealed class Swipe_Menu : Component
{
    /// <summary>Scroll distance from one level's entry to the next.</summary>
    public const float Step = 0.0256f;

    public SceneObject?[] levelLocks = [];
    public InputAction? clickAction;
    public ScrollBar? scrollbar;
    /// <summary>The level's game state and menus, set by the scene builder.</summary>
    public GameManager? gameManager;
    public MenuManager? menuManager;
    public float scroll_pos;
    public float[] pos = [];
    public Harvester.Platform.Storage.ProtectedInt lastAvailableLevel = 1;
    public float firstOpenCounter = 0.5f;

    /// <summary>The map screen's focus scope: the keyboard and gamepad focus starts on the entry the map opens at.</summary>
    public FocusScope? focusScope;

    private ControlSet? ownControls;

    // The bar's value as this component left it; a different value at the next frame was set by someone
    // else while the map was not held (the mouse wheel), and is taken as the place to settle near.
    private float barLeftAt = float.NaN;

    protected override void Created()
    {
        if (clickAction is null)
        {
            ownControls = LevelMapControls.Create(Engine.Input);
            clickAction = ownControls["Click"];
        }
    }

    protected override void Destroyed() => ownControls?.Dispose();

    protected override void Enabled()
    {
        firstOpenCounter = 0.5f;
        ArrangeLevels();
        clickAction?.Enable();
    }

    protected override void Disabled() => clickAction?.Disable();

    public void ArrangeLevels()
    {
        int level = BuildIndex.LevelOf(Engine.ActiveSceneIndex);
        int finished = Engine.ProtectedPrefs.GetInt(SavedKeys.FinishedLevel, 0);
        bool completed = gameManager?.isGameFinished ?? false;
        lastAvailableLevel = finished + 1;
        for (int i = 0; i < finished && i < levelLocks.Length; i++)
        {
            levelLocks[i]?.SetActive(false);
            if (i == 38) break;
        }

        float start = completed ? (level == 40 ? 0f : level * Step) : (level - 1) * Step;
        if (scrollbar is not null) scrollbar.Value = start;
        scroll_pos = start;
        PrepareFocus((int)MathF.Round(start / Step));
        string bar = (scrollbar?.Value ?? 0f).ToString(CultureInfo.InvariantCulture);
        string pos0 = scroll_pos.ToString(CultureInfo.InvariantCulture);
        if (completed && level != 40) Engine.Log.Info($"as1 {bar} bs2 {pos0}");
        Engine.Log.Info($"s1 {bar} s2 {pos0}");
    }

    protected override void Frame()
    {
        int n = SceneObject.ChildCount;
        if (pos.Length != n) pos = new float[n];
        float d = n > 1 ? 1f / (n - 1) : 1f;
        for (int i = 0; i < n; i++) pos[i] = i * d;

        if (firstOpenCounter > 0f)
        {
            firstOpenCounter -= Engine.Time.DeltaTime;
            if (scrollbar is not null) scrollbar.Value = scroll_pos;
        }
        else if ((clickAction?.IsPressed() ?? false) || (scrollbar is not null && scrollbar.Value != barLeftAt))
        {
            TakeScrollPosition();
        }
        else if (scrollbar is not null)
        {
            for (int i = 0; i < n; i++)
            {
                if (InBand(i, d)) scrollbar.Value += (pos[i] - scrollbar.Value) * 0.1f;
            }
        }
        barLeftAt = scrollbar?.Value ?? float.NaN;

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

    /// <summary>
    /// Keys and the gamepad walk the playable entries only (a locked one stays pressable by pointer, to no
    /// effect); the focus starts on the entry the map opens at.
    /// </summary>
    private void PrepareFocus(int startEntry)
    {
        int playable = lastAvailableLevel;
        for (int i = 0; i < SceneObject.ChildCount; i++)
        {
            if (SceneObject.GetChild(i).GetComponent<Button>() is not { } button) continue;
            button.Navigable = i < playable;
            if (i == startEntry && focusScope is not null) focusScope.DefaultButton = button;
        }
    }

    /// <summary>Brings a level's entry to the middle of the view (the focus moved onto it).</summary>
    public void ScrollTo(int levelNo)
    {
        float max = Math.Max(0f, lastAvailableLevel * Step - Step);
        scroll_pos = Math.Clamp((levelNo - 1) * Step, 0f, max);
        if (scrollbar is not null) scrollbar.Value = scroll_pos;
    }

    /// <summary>Settles on where the bar was moved to, within the levels the player can play.</summary>
    private void TakeScrollPosition()
    {
        float max = lastAvailableLevel * Step - Step;
        scroll_pos = Math.Clamp(scrollbar?.Value ?? 0f, 0f, Math.Max(0f, max));
    }

    private bool InBand(int i, float d) => scroll_pos > pos[i] - d / 2f && scroll_pos < pos[i] + d / 2f;

    /// <summary>Closes the map back to the in-game screen.</summary>
    public void QuitButton() => menuManager?.StartGame();
}
