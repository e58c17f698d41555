using System.Numerics;
using Harvester.Game.State;
using Harvester.Platform.Physics;
using Harvester.Platform.Pooling;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// A cut crop's flying object. Armed 2 seconds after it is enabled; when the collection sphere reaches it
/// and the storage has room, it is counted at once and flies in an arc into the packing zone, where it
/// takes the next free slot.
/// </summary>
public sealed class CropFlight : Component, IPhysicsHooks, ILendable
{
    /// <summary>The crop's row in <see cref="CropType"/>; any other number flies and lands but counts nowhere.</summary>
    public int Type;
    public CropStorage? Storage;
    public Transform? PackingZone;
    public float TotalAnimTime = 1f;
    public float ArcRise = 5f;
    /// <summary>Can be collected: set 2 seconds after the flying crop is enabled.</summary>
    public bool IsArmed;
    /// <summary>Accepted by the collection sphere and counted in the bin.</summary>
    public bool IsCountIncremented;
    /// <summary>On its way from the field to the storage.</summary>
    public bool IsInFlight;
    public Transform? Target;
    public Vector3 InitialPos;
    public float YTarget;
    public float Timer;

    private static readonly WaitSeconds ArmingTime = new(2f);

    // Set by the pool that lends this flying crop out; null for one built on its own.
    internal FlyingCropPool? Pool { get; set; }
    internal StandingCrop? Crop { get; set; }
    private bool landed;

    /// <summary>Odd while lent out, even while waiting in the pool; moved on by the pool only.</summary>
    public int Generation { get; private set; }

    internal void NextGeneration() => Generation++;

    // Waits 2 seconds after the flying crop is enabled, then arms it.
    private DelayedCall? arming;

    protected override void Enabled()
    {
        // A pooled flying crop is enabled again and again: it reuses its arming wait, made with it.
        arming ??= new DelayedCall(ArmingTime, Arm);
        arming.Reset();
        Engine.Routines.Run(this, arming);
    }

    protected override void Disabled()
    {
        if (!landed) return;
        landed = false;
        Pool?.Returned(this);
    }

    /// <summary>Ready for another flight: the state of a fresh flying crop.</summary>
    internal void ResetForReuse(int type)
    {
        arming ??= new DelayedCall(ArmingTime, Arm);
        Type = type;
        IsArmed = false;
        IsCountIncremented = false;
        IsInFlight = false;
        Target = null;
        InitialPos = Vector3.Zero;
        YTarget = 0f;
        Timer = 0f;
        landed = false;
        // Waiting on the field it has nothing to do between steps; acceptance starts its flight.
        PhysicsStepping = false;
    }

    private void Arm() => IsArmed = true;

    void IPhysicsHooks.TriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Hames) return;
        if (IsCountIncremented) return;
        if (Engine.Level.IsSelling) return;
        if (!IsArmed) return;
        var storage = Storage;
        if (storage is null) return;
        int fill = Engine.CropBin.FillLevel;
        if (fill >= storage.Slots.Length || storage.IsSaleRunning) return;
        if (fill >= Engine.Level.Capacity) return;

        IsCountIncremented = true;
        Engine.CropBin.Add(Type, 1);
        if (!IsInFlight)
        {
            Engine.Level.CropsInFlight++;
            InitialPos = Transform.Position;
            Target = PackingZone;
            YTarget = (PackingZone?.Position.Y ?? InitialPos.Y) + ArcRise;
        }
        IsInFlight = true;
        PhysicsStepping = true;
    }

    /// <summary>Its one use is over: a pooled flying crop goes back to its pool at the end of the frame, another is destroyed.</summary>
    private void Land()
    {
        if (Pool is null)
        {
            Destroy(SceneObject);
            return;
        }
        landed = true;
        PhysicsStepping = false;
        if (Crop is { } crop)
        {
            crop.Flight = null;
            crop.FlightLanded = true;
        }
        Crop = null;
        Engine.Retire(SceneObject);
    }

    protected override void PhysicsStep()
    {
        if (!IsInFlight) return;
        float dt = Engine.Time.DeltaTime;
        float flightSeconds = TotalAnimTime;
        var goal = Target?.Position ?? InitialPos;

        Timer += dt;
        float t = Timer / flightSeconds;
        float a = Math.Clamp(t, 0f, 1f);
        float x = InitialPos.X + a * (goal.X - InitialPos.X);
        float z = InitialPos.Z + a * (goal.Z - InitialPos.Z);
        float y;
        if (t <= 0.5f)
        {
            float h = Math.Clamp(MathF.Sin(MathF.PI * t), 0f, 1f);
            y = InitialPos.Y + h * (YTarget - InitialPos.Y);
        }
        else
        {
            float h = Math.Clamp(MathF.Sin(-MathF.PI * t) + 1f, 0f, 1f);
            y = YTarget + h * (goal.Y - YTarget);
        }
        Transform.Position = new Vector3(x, y, z);

        // The clock advances twice per step: a flight lasts about half of totalAnimTime.
        Timer += dt;
        if (Timer > flightSeconds)
        {
            IsInFlight = false;
            Storage?.AddCrop(Type);
            Land();
        }
    }
}
