using System.Collections.Immutable;
using Harvester.Platform;
using Harvester.Platform.Input;

namespace Harvester.Game.Settings;

/// <summary>
/// The player's own keys for driving: the four parts of the "Player" document's WASD binding can each be moved
/// to another key or gamepad control. The choices are overrides by binding id, kept in the plain store (they
/// are settings, not progress) and laid over the document whenever it is loaded; the document stays as written.
/// No two directions share a control: taking another direction's control swaps the two, and the answer says so.
/// </summary>
public sealed class DriveBindings
{
    /// <summary>Plain-store keys: this prefix and the binding's id; the value is the control path.</summary>
    public const string KeyPrefix = "BindingOverride:";

    public static readonly ImmutableArray<string> Parts = ["up", "down", "left", "right"];
    public static readonly ImmutableArray<string> Titles = ["Drive up", "Drive down", "Drive left", "Drive right"];

    // The menus and the window keep these: a driving key there would also press, close or pause.
    private static readonly ImmutableArray<string> Reserved =
    [
        "<Keyboard>/escape", "<Keyboard>/enter", "<Keyboard>/numpadEnter", "<Keyboard>/space", "<Keyboard>/tab",
        "<Keyboard>/f11", "<Keyboard>/f12", "<Gamepad>/buttonSouth", "<Gamepad>/buttonEast", "<Gamepad>/start",
    ];

    private const string PickAnother = "Pick another key or button.";

    private readonly Engine engine;
    private readonly InputBinding[] drive = new InputBinding[4];
    private readonly List<(InputBinding Binding, string Action)> others = new();

    private DriveBindings(Engine engine)
    {
        this.engine = engine;
        var player = InputActionAsset.FromJson(DrivingControls.Json, engine.Input);
        var genel = InputActionAsset.FromJson(DebugKeyControls.Json, engine.Input);
        var map = player.FindActionMap(DrivingControls.MapName, throwIfNotFound: true)!;
        foreach (var binding in map.Bindings)
        {
            int part = binding.IsPartOfComposite && binding.Action == "Move" ? Parts.IndexOf(binding.Name) : -1;
            if (part >= 0) drive[part] = binding;
            else if (!binding.IsComposite) others.Add((binding, binding.Action));
        }
        foreach (var binding in genel.FindActionMap(DebugKeyControls.MapName, throwIfNotFound: true)!.Bindings) others.Add((binding, binding.Action));
        player.Dispose();
        genel.Dispose();
        for (int i = 0; i < drive.Length; i++)
        {
            if (drive[i].Id == Guid.Empty) throw new InvalidOperationException($"The Player document has no '{Parts[i]}' part of its WASD binding.");
        }
    }

    /// <summary>The engine's drive bindings, made and loaded from the plain store on first use.</summary>
    public static DriveBindings Of(Engine engine)
    {
        var existing = engine.GetExtension<DriveBindings>();
        if (existing is not null) return existing;
        var made = new DriveBindings(engine);
        made.LoadSaved();
        engine.SetExtension(made);
        return made;
    }

    /// <summary>The control path direction <paramref name="part"/> (0 up .. 3 right) is read from now.</summary>
    public string PathOf(int part) => engine.Input.Overrides.PathOf(drive[part]);

    /// <summary>Moves a direction to a control; the answer is the two lines the player is shown.</summary>
    public (string Line, string Detail) Rebind(int part, string path)
    {
        var (line, detail, _) = TryRebind(part, path);
        return (line, detail);
    }

    /// <summary>As <see cref="Rebind"/>; <c>Refused</c> tells a control that cannot drive (the direction still waits for one that can).</summary>
    public (string Line, string Detail, bool Refused) TryRebind(int part, string path)
    {
        var control = engine.Input.ResolveControl(path);
        if (control is null) return ($"{ControlNames.Of(path)} is not a control this game knows.", PickAnother, true);
        path = control.Path;
        string name = ControlNames.Of(path);
        foreach (var reserved in Reserved)
        {
            if (SameControl(reserved, control)) return ($"{name} is kept for the menus.", PickAnother, true);
        }
        foreach (var (binding, action) in others)
        {
            if (SameControl(binding.Path, control)) return ($"{name} is kept for {ActionTitle(action)}.", PickAnother, true);
        }
        string old = PathOf(part);
        if (SameControl(old, control)) return ($"{Titles[part]} stays on {name}.", "", false);
        var answer = ($"{Titles[part]} is now {name}.", "", false);
        for (int other = 0; other < drive.Length; other++)
        {
            if (other == part || !SameControl(PathOf(other), control)) continue;
            Apply(other, old);
            answer = ($"{Titles[part]} is now {name}.", $"Swapped: {Titles[other]} is now {ControlNames.Of(old)}.", false);
        }
        Apply(part, path);
        engine.Log.Info($"Controls: {Parts[part]} now reads {path}");
        return answer;
    }

    /// <summary>Every direction back to the document's keys.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < drive.Length; i++)
        {
            engine.Input.Overrides.Remove(drive[i].Id);
            engine.Prefs.DeleteKey(KeyPrefix + drive[i].Id.ToString("D"));
        }
        engine.Log.Info("Controls: back to the default keys");
    }

    private void Apply(int part, string path)
    {
        var binding = drive[part];
        string key = KeyPrefix + binding.Id.ToString("D");
        if (string.Equals(path, binding.Path, StringComparison.OrdinalIgnoreCase))
        {
            engine.Input.Overrides.Remove(binding.Id);
            engine.Prefs.DeleteKey(key);
            return;
        }
        if (!engine.Input.Overrides.Set(binding.Id, path, out var error)) throw new InvalidOperationException(error);
        engine.Prefs.SetString(key, path);
    }

    /// <summary>Lays the saved choices over the document; an unusable one is dropped with a log line.</summary>
    private void LoadSaved()
    {
        for (int i = 0; i < drive.Length; i++)
        {
            string key = KeyPrefix + drive[i].Id.ToString("D");
            if (engine.Prefs.GetString(key, null) is not { } path) continue;
            string? error = null;
            if (engine.Input.Overrides.Set(drive[i].Id, path, out error) && !IsTakenElsewhere(path)) continue;
            engine.Input.Overrides.Remove(drive[i].Id);
            engine.Log.Warning($"Controls: the saved key for {Parts[i]} ('{path}') cannot be used and is dropped: {error ?? "the menus or another action have it"}");
            engine.Prefs.DeleteKey(key);
        }
        // Saves edited by hand may leave two directions on one control: then none of the saved keys is trusted.
        for (int i = 0; i < drive.Length; i++)
        {
            for (int j = i + 1; j < drive.Length; j++)
            {
                if (engine.Input.ResolveControl(PathOf(i)) is not { } control || !SameControl(PathOf(j), control)) continue;
                engine.Log.Warning($"Controls: the saved keys give {Parts[i]} and {Parts[j]} one control; back to the default keys");
                ResetToDefaults();
                return;
            }
        }
    }

    private bool IsTakenElsewhere(string path)
    {
        var control = engine.Input.ResolveControl(path);
        if (control is null) return true;
        foreach (var reserved in Reserved) if (SameControl(reserved, control)) return true;
        foreach (var (binding, _) in others) if (SameControl(binding.Path, control)) return true;
        return false;
    }

    private bool SameControl(string path, InputControl control) =>
        ControlPath.TryParse(path, out _, out _) && ReferenceEquals(engine.Input.ResolveControl(path), control);

    /// <summary>What a taken control does, in the words of the controls table a player reads.</summary>
    private static string ActionTitle(string action) => action switch
    {
        "PackingButton" => "the harvester's packing switch",
        "ReloadScene" => "the developer key that restarts the level",
        "Delete" => "the developer key that wipes progress",
        "Click" or "FirstTouch" => "the drag stick",
        _ => "another action of the game",
    };
}
