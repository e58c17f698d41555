using System.Collections;
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Platform.Physics;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// A cut crop's flying object. Armed 2 seconds after it is enabled; when the collection sphere reaches it
/// and the storage has room, it is counted at once and flies in an arc into the packing zone, where it
/// takes the next free slot.
/// </summary>
public sealed class GoToHames : Component
{
    public int cropType;
    public HandleCarrotInHames? handleCarrotInHames;
    public Transform? packingZone;
    public float totalAnimTime = 1f;
    public float havucYukariSekmeMesafesi = 5f;
    public bool isHarvestFinished;
    public bool isCountIncremented;
    public bool isMagnetOn;
    public Transform? target;
    public Vector3 initialPos;
    public float yTarget;
    public float timer;

    private static readonly WaitSeconds ArmingTime = new(2f);

    // Set by the pool that lends this flying crop out; null for one built on its own.
    internal FlyingCropPool? Pool { get; set; }
    internal Harvest? Crop { get; set; }
    private bool landed;

    private Arming? arming;

    protected override void Enabled()
    {
        // A pooled flying crop is enabled again and again: it reuses its arming wait instead of making one.
        arming ??= new Arming(this);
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
        cropType = type;
        isHarvestFinished = false;
        isCountIncremented = false;
        isMagnetOn = false;
        target = null;
        initialPos = Vector3.Zero;
        yTarget = 0f;
        timer = 0f;
        landed = false;
        // Waiting on the field it has nothing to do between steps; acceptance starts its flight.
        PhysicsStepping = false;
    }

    /// <summary>The arming routine: waits 2 seconds, then arms the crop.</summary>
    private sealed class Arming(GoToHames owner) : IEnumerator
    {
        private int step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = ArmingTime;
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    owner.isHarvestFinished = true;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            step = 0;
            Current = null;
        }
    }

    protected override void TriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Hames) return;
        if (isCountIncremented) return;
        if (Engine.Level.IsSelling) return;
        if (!isHarvestFinished) return;
        var storage = handleCarrotInHames;
        if (storage is null) return;
        int fill = Engine.CropBin.FillLevel;
        if (fill >= storage.carrotsInHames.Length || storage.isCarrotsSold) return;
        if (fill >= Engine.Level.Capacity) return;

        isCountIncremented = true;
        Engine.CropBin.Add(cropType, 1);
        if (!isMagnetOn)
        {
            Engine.Level.MagnetActiveCarrotCount++;
            initialPos = Transform.Position;
            target = packingZone;
            yTarget = (packingZone?.Position.Y ?? initialPos.Y) + havucYukariSekmeMesafesi;
        }
        isMagnetOn = true;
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
        if (!isMagnetOn) return;
        float dt = Engine.Time.DeltaTime;
        float T = totalAnimTime;
        var goal = target?.Position ?? initialPos;

        timer += dt;
        float t = timer / T;
        float a = Math.Clamp(t, 0f, 1f);
        float x = initialPos.X + a * (goal.X - initialPos.X);
        float z = initialPos.Z + a * (goal.Z - initialPos.Z);
        float y;
        if (t <= 0.5f)
        {
            float h = Math.Clamp(MathF.Sin(MathF.PI * t), 0f, 1f);
            y = initialPos.Y + h * (yTarget - initialPos.Y);
        }
        else
        {
            float h = Math.Clamp(MathF.Sin(-MathF.PI * t) + 1f, 0f, 1f);
            y = yTarget + h * (goal.Y - yTarget);
        }
        Transform.Position = new Vector3(x, y, z);

        // The clock advances twice per step: a flight lasts about half of totalAnimTime.
        timer += dt;
        if (timer > T)
        {
            isMagnetOn = false;
            handleCarrotInHames?.AddCropToHames(cropType);
            Land();
        }
    }
}
