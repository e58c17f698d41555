using System.Numerics;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Physics;

/// <summary>
/// A one-scene engine for physics tests: objects are built inside the scene's build, every
/// <see cref="Step"/> runs one frame of exactly one fixed step, and recorders write into <see cref="Log"/>.
/// </summary>
internal sealed class PhysicsScene
{
    private PhysicsScene() => Engine = new Engine();

    public Engine Engine { get; }

    /// <summary>Lines "kind Receiver&lt;-Other", in the order the events were raised.</summary>
    public List<string> Log { get; } = new();

    public static PhysicsScene Build(Action<PhysicsScene> build)
    {
        var scene = new PhysicsScene();
        scene.Engine.Scenes.Add(0, "physics", _ => build(scene));
        scene.Engine.LoadSceneNow(0);
        return scene;
    }

    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null, bool record = true)
    {
        var o = Engine.CreateObject(name, parent);
        o.Transform.Position = position;
        if (record) o.AddComponent<EventRecorder>().Log = Log;
        return o;
    }

    public static BoxCollider Box(SceneObject o, Vector3 size, bool trigger = true)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(SceneObject o, float radius, bool trigger = true)
    {
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static Body Body(SceneObject o, Vector3 velocity = default, bool gravity = false, bool kinematic = false)
    {
        var body = o.AddComponent<Body>();
        body.Velocity = velocity;
        body.UseGravity = gravity;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Engine.RunFrame(Engine.Time.FixedDeltaTime);
    }

    /// <summary>Runs one step and returns the events it raised.</summary>
    public List<string> StepAndTake()
    {
        Log.Clear();
        Step();
        var lines = new List<string>(Log);
        Log.Clear();
        return lines;
    }

    /// <summary>The events of each of <paramref name="steps"/> steps, one list per step.</summary>
    public List<List<string>> StepsAndTake(int steps)
    {
        var all = new List<List<string>>();
        for (int i = 0; i < steps; i++) all.Add(StepAndTake());
        return all;
    }
}

/// <summary>Writes each physics event its object receives into a shared log.</summary>
internal sealed class EventRecorder : Component, IPhysicsHooks
{
    public List<string> Log { get; set; } = new();

    void IPhysicsHooks.TriggerEntered(Collider other) => Add("enter", other);

    void IPhysicsHooks.TriggerStaying(Collider other) => Add("stay", other);

    void IPhysicsHooks.TriggerLeft(Collider other) => Add("leave", other);

    void IPhysicsHooks.ContactStaying(Collider other) => Add("contact", other);

    private void Add(string kind, Collider other) => Log.Add($"{kind} {Name}<-{other.Name}");
}

/// <summary>Moves its object by a fixed offset in each physics step: a collider moved by code, with no body.</summary>
internal sealed class StepMover : Component
{
    public Vector3 PerStep { get; set; }

    protected internal override void PhysicsStep() => Transform.Position += PerStep;
}
