namespace Harvester.Desktop.Rendering;

/// <summary>
/// How much of a model is drawn, by how tall a crop (about a unit) stands on screen. Up close (the rows the
/// harvester is cutting) it shows every leaf; a little further a simpler shape looks the same; once it is
/// shorter than some 26 pixels, a picture of it does. Measured in pixels, so a bigger window keeps the detail.
/// </summary>
internal static class DetailLevels
{
    /// <summary>Below these heights on screen (pixels per world unit), levels 1, 2, ... are drawn.</summary>
    public static readonly float[] Below = [34f, 26f];

    /// <summary>The level from which an upright crop is drawn as an impostor (a picture on a quad).</summary>
    public const int Impostor = 2;

    /// <summary>Cube sizes the simpler mesh levels are clustered with, in model units.</summary>
    public static readonly float[] ClusterSizes = [0.15f];

    /// <summary>Pixels a unit spans one unit in front of the eye: the view's height over the view's height at that distance.</summary>
    public static float PixelsPerUnitAtOne(float viewHeightPixels, float verticalFovDegrees) =>
        viewHeightPixels / (2f * MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f));

    /// <summary>The level for a squared distance from the eye, given <see cref="PixelsPerUnitAtOne"/>.</summary>
    public static int ForDistanceSquared(float distanceSquared, float pixelsPerUnitAtOne)
    {
        // A unit at distance d spans pixelsPerUnitAtOne / d pixels; compared squared, without a root.
        float spanSquaredTimesD2 = pixelsPerUnitAtOne * pixelsPerUnitAtOne;
        int level = 0;
        for (int i = 0; i < Below.Length; i++)
        {
            if (spanSquaredTimesD2 < Below[i] * Below[i] * distanceSquared) level = i + 1;
        }
        return level;
    }
}
