using System.Numerics;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// The flying crops of a field, lent to crops as they are cut and taken back when they land; landing destroys
/// nothing. The field reserves one per crop with the level (<see cref="Reserve"/>), so play never builds one: a
/// full bin leaves every cut crop lying with its flying crop, so that many can be out at once. One stack per
/// crop type, so a lent crop keeps its model.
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

    private static readonly string[] Names = CropType.All.Select(k => "Flying " + k.Name).ToArray();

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
    /// Builds <paramref name="count"/> flying crops of <paramref name="type"/>, inactive, to be lent later. They take no
    /// physics slot, call list place or live order until lent, so a cut crop's flight runs as one built at its cut.
    /// </summary>
    public void Reserve(int type, int count)
    {
        if (count <= 0) return;
        var stack = StackOf(type);
        stack.EnsureCapacity(stack.Count + count);
        Engine.Physics.Reserve(PhysicsLayers.FlyingCrop, count);
        var built = new CropFlight[count];
        for (int i = 0; i < count; i++) built[i] = Build(type);
        // The first built is lent first, as the first one built in play would be.
        for (int i = count - 1; i >= 0; i--) stack.Push(built[i]);
    }

    /// <summary>
    /// Lends a flying crop to <paramref name="crop"/>: child 1 of the crop, at its start position, active (so its
    /// arming starts now), in the state of a fresh one.
    /// </summary>
    public CropFlight Lend(StandingCrop crop)
    {
        int type = crop.Type;
        var flight = free.TryGetValue(type, out var stack) && stack.Count > 0 ? stack.Pop() : Build(type);
        if ((flight.Generation & 1) != 0) throw new InvalidOperationException($"'{flight.SceneObject}' was waiting in the pool while still lent out.");
        flight.NextGeneration();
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
        if ((flight.Generation & 1) == 0) throw new InvalidOperationException($"'{flight.SceneObject}' came back to the pool without being lent out.");
        // Whoever still holds it from this loan now fails at its next use.
        flight.NextGeneration();
        StackOf(flight.Type).Push(flight);
    }

    private Stack<CropFlight> StackOf(int type)
    {
        if (!free.TryGetValue(type, out var stack)) free[type] = stack = new Stack<CropFlight>();
        return stack;
    }

    private CropFlight Build(int type)
    {
        var flying = Engine.CreateObject(CropType.IsKnown(type) ? Names[type] : "Flying " + CropType.Name(type), SceneObject, active: false);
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
