namespace Harvester.Platform.Physics;

/// <summary>
/// The physics events a component answers: the engine sends them to every live component of a collider's object
/// (and of its body's object) that has this interface. A component implements only the hooks it needs; the others
/// do nothing.
/// </summary>
public interface IPhysicsHooks
{
    /// <summary>A trigger of this object began to touch <paramref name="other"/>, or this object began to touch a trigger.</summary>
    void TriggerEntered(Collider other) { }

    /// <summary>Each step while the trigger touch goes on.</summary>
    void TriggerStaying(Collider other) { }

    /// <summary>The trigger touch ended (the step the two part, or one of them is disabled).</summary>
    void TriggerLeft(Collider other) { }

    /// <summary>Each step while two solid colliders touch.</summary>
    void ContactStaying(Collider other) { }
}
