namespace Harvester.Desktop.Rendering;

/// <summary>
/// How much of a model is drawn by its distance from the eye. A crop is about a unit tall: up close (the rows
/// the harvester is cutting, 35 pixels and more at 1280x720) it shows every leaf; in the middle distance a
/// simpler shape looks the same; in the far field (under 20 pixels, going into the haze) a picture of it does.
/// </summary>
internal static class DetailLevels
{
    /// <summary>From these distances on (world units), levels 1, 2, ... are drawn.</summary>
    public static readonly float[] From = [22f, 38f];

    /// <summary>The level from which a crop is drawn as an impostor (a picture on a quad).</summary>
    public const int Impostor = 2;

    /// <summary>Cube sizes the simpler mesh levels are clustered with, in model units.</summary>
    public static readonly float[] ClusterSizes = [0.1f];

    /// <summary>The level for a squared distance; 0 when level of detail is off.</summary>
    public static int ForDistanceSquared(float distanceSquared)
    {
        int level = 0;
        for (int i = 0; i < From.Length; i++)
        {
            if (distanceSquared >= From[i] * From[i]) level = i + 1;
        }
        return level;
    }
}
