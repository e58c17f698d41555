/*
 * Once, on the level's first frame, copies drop templates onto randomly picked points, using up
 * the list of points as it goes. Special shells later read and advance PowerUpCount as they open;
 * the scattering itself leaves it alone.
 */
using Harvester.Platform.Scenes;

namespace Harvester.Game.PowerUps;

/// <summary>Scatters the level's power-up drops over its distribution points, never two on one point.</summary>
public sealed class PowerUpScatter : Component
{
    public List<SceneObject> DistributionPoint = new();
    public SceneObject?[] PowerUps = new SceneObject?[PowerUpType.Count];
    public int PowerUpCountOnThisLevel = 1;
    public SceneObject? SpecialPowerUp;

    /// <summary>Special shells opened on this level; picks the variant the next one reveals.</summary>
    public int PowerUpCount;

    protected override void FirstFrame()
    {
        bool firstLevel = Engine.ActiveSceneIndex == BuildIndex.FirstLevel;
        for (int n = 0; n < PowerUpCountOnThisLevel; n++)
        {
            var template = firstLevel ? SpecialPowerUp : PowerUps[Engine.Random.Range(0, PowerUpType.Count)];
            // Checked before a point is drawn: with 3 drops and 2 points, the third pass logs
            // "drop 3 of 3" and ends the scattering.
            if (DistributionPoint.Count == 0)
            {
                Engine.Log.Warning($"DistributePowerUp: no point left for drop {n + 1} of {PowerUpCountOnThisLevel}");
                return;
            }
            int index = Engine.Random.Range(0, DistributionPoint.Count);
            var point = DistributionPoint[index];
            if (template is not null) Engine.Instantiate(template, point.Transform.Position, System.Numerics.Quaternion.Identity);
            else Engine.Log.Warning("DistributePowerUp: a drop template is missing");
            // Removal keeps later drops off this point; a missing template uses up its point and
            // its turn too.
            DistributionPoint.RemoveAt(index);
            Engine.Log.Info("Power-up points left: " + DistributionPoint.Count);
        }
    }
}
