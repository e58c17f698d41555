using System.Numerics;
using Harvester.Desktop.Rendering.Models;

namespace Harvester.Desktop.Tests.Rendering;

/// <summary>A player who cannot tell the crops' colours apart tells them by their shape.</summary>
public class CropSilhouetteTests
{
    private const int Bands = 8;

    [Fact]
    public void No_two_crops_share_a_silhouette()
    {
        var profiles = CropModels.Names.ToDictionary(n => n, Profile);
        var problems = new List<string>();
        foreach (var a in CropModels.Names)
        {
            foreach (var b in CropModels.Names)
            {
                if (string.CompareOrdinal(a, b) >= 0) continue;
                float apart = 0f;
                for (int i = 0; i <= Bands; i++) apart += MathF.Abs(profiles[a][i] - profiles[b][i]);
                // A recoloured copy of another crop would score 0; the closest pair today (carrot, beetroot) is near 0.45.
                if (apart < 0.3f) problems.Add($"{a} and {b} ({apart:0.00})");
            }
        }
        Assert.True(problems.Count == 0, "crops of like shape: " + string.Join(", ", problems));
    }

    /// <summary>The crop's outline as seen from the side: its widest reach in each band of height, in metres, and its height.</summary>
    private static float[] Profile(string crop)
    {
        var builder = new MeshBuilder();
        CropModels.Build(crop, builder);
        var positions = builder.Positions;
        float top = 0f;
        foreach (var p in positions) top = MathF.Max(top, p.Y);
        var profile = new float[Bands + 1];
        foreach (var p in positions)
        {
            int band = Math.Clamp((int)(p.Y / top * Bands), 0, Bands - 1);
            profile[band] = MathF.Max(profile[band], new Vector2(p.X, p.Z).Length());
        }
        profile[Bands] = top;
        return profile;
    }
}
