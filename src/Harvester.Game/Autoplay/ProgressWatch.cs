using System.Numerics;

namespace Harvester.Game.Autoplay;

/// <summary>
/// Notices when driving toward a target has stopped paying off: the distance has not shrunk by
/// <see cref="MinGain"/> within <see cref="Patience"/> seconds of game time.
/// </summary>
internal sealed class ProgressWatch
{
    public const float Patience = 3f;
    public const float MinGain = 0.5f;

    private Vector2 target = new(float.NaN);
    private float best;
    private float waited;

    public void Reset()
    {
        target = new Vector2(float.NaN);
        waited = 0f;
    }

    /// <summary>Call once per frame while driving; true once the harvester counts as stuck.</summary>
    public bool IsStuck(Vector2 goal, float distance, float deltaTime)
    {
        if (!(Vector2.DistanceSquared(goal, target) < 1e-4f))
        {
            target = goal;
            best = distance;
            waited = 0f;
            return false;
        }
        if (distance < best - MinGain)
        {
            best = distance;
            waited = 0f;
            return false;
        }
        waited += deltaTime;
        return waited > Patience;
    }
}
