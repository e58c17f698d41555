using Harvester.Platform.Scenes;

namespace Harvester.Platform.Physics;

// Raising the events of a step, after all of its positions are final.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Raises the queued events in order, each to the mover's side first and then to the other side. A side
    /// is the collider's own object and, when its body sits on another object, the body's object. A handler
    /// may disable or destroy colliders: the events left for a pair whose collider has gone are dropped.
    /// </summary>
    private void RaiseEvents()
    {
        int n = eventCount;
        for (int k = 0; k < n; k++)
        {
            var e = events[k];
            RaiseToSide(e.Hook, e.A, e.SerialA, e.B, e.SerialB);
            RaiseToSide(e.Hook, e.B, e.SerialB, e.A, e.SerialA);
        }
        Array.Clear(events, 0, n); // do not keep destroyed objects reachable
        eventCount = 0;
    }

    private void RaiseToSide(Hook hook, Collider self, int selfSerial, Collider other, int otherSerial)
    {
        if (!IsSameLife(self, selfSerial) || !IsSameLife(other, otherSerial)) return;
        var target = self.SceneObject;
        engine.DispatchPhysicsEvent(target, hook, other);
        var body = self.AttachedBody;
        if (body is null || body.SceneObject == target) return;
        if (!IsSameLife(self, selfSerial) || !IsSameLife(other, otherSerial)) return;
        engine.DispatchPhysicsEvent(body.SceneObject, hook, other);
    }

    private bool IsSameLife(Collider c, int serial) => IsRegistered(c) && slots[c.PhysicsIndex].Serial == serial;
}
