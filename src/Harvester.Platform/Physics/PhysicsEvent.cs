using Harvester.Platform.Scenes;

namespace Harvester.Platform.Physics;

/// <summary>
/// One trigger or contact event found in a step, raised after every position of the step is final.
/// The serials tell whether a side was disabled (or replaced) by an earlier handler of the same step.
/// </summary>
internal readonly record struct PhysicsEvent(Hook Hook, Collider A, int SerialA, Collider B, int SerialB);
