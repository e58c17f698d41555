using System.Numerics;
using Harvester.Game.Saving;
using Harvester.Game.Settings;
using Harvester.Game.State;
using Harvester.Platform.Audio;
using Harvester.Platform.Input;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Vehicle;

/// <summary>
/// Drives the harvester: reads "Move" each physics step into the body's velocity (no acceleration),
/// turns smoothly toward the input, spins the wheels, sets the engine pitch from the speed, and opens
/// the level map in the finish zone. It also places the floating on-screen stick.
/// </summary>
public sealed class VehicleController : Component, IPhysicsHooks
{
    public float PlayerSpeed = 15f;
    public float IncreaseSpeedCoef = 1f;
    public float SmoothCoef = 20f;
    public float MinPitch = 0.5f;
    public float MaxPitch = 2f;
    public float EngineSpeed = 1f;
    public bool IsStartAnimActive;
    public bool IsPackingOn;
    public SceneObject? LeftFrontWheel, RightFrontWheel, LeftRearWheel, RightRearWheel;
    public ControlSet PlayerInput = null!;
    public ILevelFlow? GameManager;
    public Body? Rigidbody;
    public AudioSource? AudioSource;
    public FloatingStick? Stick;
    public RectTransform? StickRect;

    /// <summary>The level's play area for the harvester's centre; null leaves it free (scenes built for a test).</summary>
    public DriveBounds? Bounds;

    /// <summary>The scenery it cannot drive through (trees, fences, buildings), set by the scene builder.</summary>
    public SolidScenery? Solids;

    /// <summary>The harvester's footprint against solid scenery: two circles of this radius along its length.</summary>
    public const float FootprintRadius = 1.6f;

    /// <summary>How far ahead of and behind its centre the two circles sit.</summary>
    public const float FootprintReach = 1.3f;

    // The actions read every frame, resolved by name once.
    private InputAction moveAction = null!, clickAction = null!, firstTouchAction = null!;

    /// <summary>Below this squared length the input counts as no direction.</summary>
    private const float TurnThreshold = 9.9999994e-11f;

    /// <summary>A "Move" this long is a player driving, not a resting stick's drift.</summary>
    private const float DriveInputThreshold = 0.2f;

    protected override void Created()
    {
        PlayerInput = DrivingControls.Create(Engine.Input);
        moveAction = PlayerInput["Move"];
        clickAction = PlayerInput["Click"];
        firstTouchAction = PlayerInput["FirstTouch"];
        Rigidbody = GetComponent<Body>();

        PlayerInput["PackingButton"].Performed += _ => IsPackingOn = !IsPackingOn;

        AudioSource = GetComponent<AudioSource>();
        if (AudioSource is not null) AudioSource.Pitch = MinPitch;

        UpdateSpeed();

        StickRect = Stick?.GetComponent<RectTransform>();
        var rest = RestPoint;
        if (StickRect is not null) StickRect.AnchoredPosition = new Vector2(rest.X, rest.Y);
        var image = Stick?.GetComponent<Image>();
        if (image is not null)
        {
            float w = Engine.Screen.Width, h = Engine.Screen.Height;
            image.RaycastPadding = new Vector4(w * 0.5f, h * 0.5f, w * 0.5f, h * 0.5f);
        }
    }

    /// <summary>Where the stick rests: the bottom centre of the screen, a sixth of the way up.</summary>
    private Vector3 RestPoint => new(Engine.Screen.Width * 0.5f, Engine.Screen.Height / 6f, 0f);

    /// <summary>Recomputes the speed factor from the saved speed level, starting from the factor in force.</summary>
    public void UpdateSpeed()
    {
        int level = Engine.ProtectedPrefs.GetInt(SavedKeys.SpeedLevel, 1);
        IncreaseSpeedCoef = (MathF.Pow(1f + IncreaseSpeedCoef / 100f, level - 1) - 1f) + 1f;
    }

    protected override void FirstFrame()
    {
        if (ShownStartPrompt() is not null) IsStartAnimActive = true;
    }

    protected override void Frame()
    {
        // The start prompt goes with the first drive input of any device: a click or touch, the keys or a stick.
        if (IsStartAnimActive && ReadMove().LengthSquared() >= DriveInputThreshold * DriveInputThreshold)
            EndStartAnimation();
        if (clickAction.WasPressedThisFrame())
        {
            EndStartAnimation();
            var touch = firstTouchAction.ReadValue<Vector2>();
            if (Stick is not null) Stick.StartPos = new Vector3(touch.X, touch.Y, 0f);
        }
        if (clickAction.WasReleasedThisFrame()) ForceReleaseInputHandler();
    }

    /// <summary>
    /// "Move", less the keys and the pad while a menu screen or a panel holding the menu focus is up: those keys
    /// belong to the menu then, though play goes on behind it. The on-screen stick is unreachable behind a menu
    /// but for a drag begun before, which goes on. So does the drive that opened the map in the finish zone,
    /// until it is let go: driving on out of the zone closes the map again.
    /// </summary>
    private Vector2 ReadMove()
    {
        var action = moveAction;
        var move = action.ReadValue<Vector2>();
        bool mapShown = Menus is { CurrentState: MenuScreen.Map };
        if (move == Vector2.Zero || !mapShown) drivingIntoMap = false;
        if (move == Vector2.Zero || action.ActiveControl?.Device is { IsVirtual: true } || !MenuHoldsKeys()) return move;
        return drivingIntoMap && mapShown ? move : Vector2.Zero;
    }

    private bool MenuHoldsKeys()
    {
        if (Menus is not null && MenuScreens.Of(Menus.CurrentState) is { HoldsDrivingKeys: true }) return true;
        return Engine.Ui.Focus.ScreenOnTop;
    }

    /// <summary>The level's menus, set by the scene builder.</summary>
    internal ILevelScreens? Menus;
    private bool drivingIntoMap;

    private void EndStartAnimation()
    {
        if (!IsStartAnimActive) return;
        IsStartAnimActive = false;
        // Only a prompt that is still showing goes; one already hidden stays for a later launch to show.
        if (ShownStartPrompt() is { } startAnim) Destroy(startAnim);
    }

    /// <summary>The level's start prompt while it shows; null once hidden or gone.</summary>
    private SceneObject? ShownStartPrompt() => GameManager?.StartAnimation is { IsAlive: true, ActiveInHierarchy: true } prompt ? prompt : null;

    protected override void PhysicsStep()
    {
        var move = ReadMove();
        if (!Engine.Level.IsControllable) move = Vector2.Zero;
        var body = Rigidbody;
        if (body is null) return;

        float k = PlayerSpeed * IncreaseSpeedCoef;
        body.Velocity = new Vector3(move.X * k, body.Velocity.Y, move.Y * k);
        if (Solids is { Count: > 0 } solids)
        {
            var at = Transform.Position;
            var f = Transform.Forward;
            var along = new Vector2(f.X, f.Z);
            along = along.LengthSquared() > 1e-6f ? Vector2.Normalize(along) * FootprintReach : Vector2.Zero;
            Span<Vector2> parts = stackalloc Vector2[2];
            parts[0] = new Vector2(at.X, at.Z) + along;
            parts[1] = new Vector2(at.X, at.Z) - along;
            body.Velocity = solids.Limit(parts, FootprintRadius, body.Velocity, Engine.Time.FixedDeltaTime);
        }
        if (Bounds is { } area) body.Velocity = area.Limit(Transform.Position, body.Velocity, Engine.Time.FixedDeltaTime);

        var direction = new Vector3(move.X, 0f, move.Y);
        if (direction.LengthSquared() >= TurnThreshold)
        {
            float t = Math.Clamp(SmoothCoef * Engine.Time.DeltaTime, 0f, 1f);
            var forward = Transform.Forward;
            // Straight back, the blend only shortens the heading and the harvester would drive backwards:
            // aim a quarter turn aside first, and the next steps blend round to the input.
            if (Vector3.Dot(forward, direction) < 0f && MathF.Abs(forward.X * direction.Z - forward.Z * direction.X) < 1e-3f)
                direction = new Vector3(-forward.Z, 0f, forward.X) * direction.Length();
            Transform.Forward = forward + (direction - forward) * t;
        }

        float speed = body.Velocity.Length();
        float spin = speed * 0.5f;
        LeftFrontWheel?.Transform.Rotate(spin, 0f, 0f);
        RightFrontWheel?.Transform.Rotate(spin, 0f, 0f);
        LeftRearWheel?.Transform.Rotate(spin, 0f, 0f);
        RightRearWheel?.Transform.Rotate(spin, 0f, 0f);

        EngineSpeed = speed / 15f;
        if (AudioSource is not null) AudioSource.Pitch = Math.Clamp(EngineSpeed, MinPitch, MaxPitch);

        CheckLeftFinish();
    }

    protected override void Enabled() => PlayerInput?.Enable();

    protected override void Disabled() => PlayerInput?.Disable();

    protected override void Destroyed() => PlayerInput?.Dispose();

    // The harvester meets the finish zone with several colliders (its body and the spinning blades), whose
    // enters and leaves interleave as blade corners cross the zone's edge. The map therefore opens when the
    // harvester first touches the zone and closes once no collider of it has touched the zone for a few steps.
    private bool inFinish;
    private int stepsSinceFinishContact;
    private const int FinishLeaveSteps = 3;

    void IPhysicsHooks.TriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Finish) return;
        stepsSinceFinishContact = 0;
        if (inFinish) return;
        inFinish = true;
        GameManager?.OpenMapsUI();
        drivingIntoMap = true;
    }

    void IPhysicsHooks.TriggerStaying(Collider other)
    {
        if (other.Tag == Tags.Finish) stepsSinceFinishContact = 0;
    }

    private void CheckLeftFinish()
    {
        if (!inFinish || ++stepsSinceFinishContact <= FinishLeaveSteps) return;
        inFinish = false;
        Menus?.SelectMenu(MenuScreen.InGame);
    }

    protected override void FocusChanged(bool hasFocus) => ForceReleaseInputHandler();

    protected override void PauseChanged(bool paused) => ForceReleaseInputHandler();

    /// <summary>Puts the stick back to its rest place at the bottom centre.</summary>
    public void ForceReleaseInputHandler()
    {
        var rest = RestPoint;
        if (Stick is not null) Stick.StartPos = rest;
        if (StickRect is not null) StickRect.AnchoredPosition = new Vector2(rest.X, rest.Y);
    }
}
