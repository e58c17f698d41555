using Harvester.Platform.Physics;

namespace Harvester.Game.Common;

/// <summary>
/// Collider layers of a level. A standing crop reacts only to the blades and a cut crop only to the
/// collection sphere, so the pairs between them, and between cut crops, are never tested: the cost of a
/// step follows what moves near the harvester, not how many crops stand around it.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int StandingCrop = 8;
    public const int FlyingCrop = 9;
    public const int Collection = 10;

    public static void Configure(PhysicsWorld physics)
    {
        physics.SetLayersCollide(StandingCrop, FlyingCrop, false);
        physics.SetLayersCollide(StandingCrop, Collection, false);
        physics.SetLayersCollide(FlyingCrop, FlyingCrop, false);
    }
}
