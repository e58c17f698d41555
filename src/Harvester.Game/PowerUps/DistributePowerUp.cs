/*
 * On its first frame the component picks a template and a random point for each drop and
 * instantiates a copy there. The first level uses specialPowerUp for each drop; other levels draw
 * from powerUps, where a type may repeat. Used points leave distributionPoint, so the list shrinks
 * as drops are placed.
 */
using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.PowerUps;

/// <summary>Scatters the level's power-up drops over its distribution points, never two on one point.</summary>
public sealed class DistributePowerUp : Component
{
    public List<SceneObject> distributionPoint = new();
    public SceneObject?[] powerUps = new SceneObject?[PowerUpType.Count];
    public int powerUpCountOnThisLevel = 1;
    public SceneObject? specialPowerUp;

    /// <summary>Special shells opened on this level; picks the variant the next one reveals.</summary>
    public int powerUpCount;

    protected override void FirstFrame()
    {
        bool firstLevel = Engine.ActiveSceneIndex == BuildIndex.FirstLevel;
        for (int n = 0; n < powerUpCountOnThisLevel; n++)
        {
            var template = firstLevel ? specialPowerUp : powerUps[Engine.Random.Range(0, PowerUpType.Count)];
            // With 3 drops and 2 points, the third turn logs "drop 3 of 3" and ends the
            // scattering.
            if (distributionPoint.Count == 0)
            {
                Engine.Log.Warning($"DistributePowerUp: no point left for drop {n + 1} of {powerUpCountOnThisLevel}");
                return;
            }
            int index = Engine.Random.Range(0, distributionPoint.Count);
            var point = distributionPoint[index];
            // A missing template still uses up its turn and its point.
            if (template is not null) Engine.Instantiate(template, point.Transform.Position, System.Numerics.Quaternion.Identity);
            else Engine.Log.Warning("DistributePowerUp: a drop template is missing");
            distributionPoint.RemoveAt(index);
            Engine.Log.Info("Power-up points left: " + distributionPoint.Count);
        }
    }
}
