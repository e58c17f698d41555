using System.Numerics;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// The flying crops of a field, lent to crops as they are cut and taken back when they land: a field of
/// thousands of crops builds only as many flying crops as are out at once, and landing destroys nothing.
/// One stack per crop type, so a lent crop keeps its model.
/// </summary>
public sealed class FlyingCropPool : Component
{
    /// <summary>Where a flying crop sits under its crop when its cut animation starts, and its size.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0.35f, 0f);
    public const float Scale = 0.8f;
    public const float CatchRadius = 0.5f;

    public CropStorage? Storage;
    public Transform? PackingZone;

    private readonly Dictionary<int, Stack<CropFlight>> free = new();

    /// <summary>Flying crops built so far (lent out and waiting here).</summary>
    public int Built { get; private set; }

    /// <summary>Flying crops waiting here to be lent.</summary>
    public int Waiting
    {
        get
        {
            int n = 0;
            foreach (var stack in free.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>
    /// Lends a flying crop to <paramref name="crop"/>: child 1 of the crop, at its start position, active (so its
    /// arming starts now), in the state of a fresh one.
    /// </summary>
    public CropFlight Lend(StandingCrop crop)
    {
        int type = crop.Type;
        var flight = free.TryGetValue(type, out var stack) && stack.Count > 0 ? stack.Pop() : Build(type);
        flight.ResetForReuse(type);
        flight.Crop = crop;
        crop.Flight = flight;
        var t = flight.Transform;
        t.SetParent(crop.Transform, keepWorldPosition: false);
        t.LocalPosition = StartPosition;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = new Vector3(Scale);
        flight.SceneObject.SetActive(true);
        return flight;
    }

    /// <summary>A landed flying crop, deactivated at the end of its landing frame, is ready again.</summary>
    internal void Returned(CropFlight flight)
    {
        if (IsDestroyed || flight.IsDestroyed) return;
        if (!free.TryGetValue(flight.Type, out var stack)) free[flight.Type] = stack = new Stack<CropFlight>();
        stack.Push(flight);
    }

    private CropFlight Build(int type)
    {
        string name = CropType.Name(type);
        var flying = Engine.CreateObject("Flying " + name, SceneObject, active: false);
        var renderer = flying.AddComponent<MeshRenderer>();
        renderer.MeshName = CropType.Of(type).Model;
        renderer.CastsShadow = false;
        var catchBox = flying.AddComponent<SphereCollider>();
        catchBox.IsTrigger = true;
        catchBox.Layer = PhysicsLayers.FlyingCrop;
        catchBox.Radius = CatchRadius;
        var flight = flying.AddComponent<CropFlight>();
        flight.ResetForReuse(type);
        flight.Storage = Storage;
        flight.PackingZone = PackingZone;
        flight.Pool = this;
        Built++;
        return flight;
    }
}
