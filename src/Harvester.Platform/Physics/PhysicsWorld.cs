using Harvester.Platform.Scenes;

namespace Harvester.Platform.Physics;

/// <summary>Bodies and colliders of one engine, stepped at the fixed rate.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    public float Gravity { get; set; } = -9.81f;

    /// <summary>Moves the bodies by one step and raises the trigger and contact events of this step.</summary>
    internal void Step(float dt)
    {
    }

    internal void NotifyMoved(SceneObject o)
    {
    }

    internal void ComponentLive(Component c, bool live)
    {
    }

    internal void ColliderChanged(Collider c)
    {
    }

    internal void ObjectActivated(SceneObject o)
    {
    }

    internal void ObjectDeactivated(SceneObject o)
    {
    }
}
