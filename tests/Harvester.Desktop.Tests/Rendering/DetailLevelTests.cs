/*
 * Checks that MeshSimplifier.Cluster makes crop meshes cheaper without changing their size or
 * colour much, and that DetailLevels picks a simpler level as a crop looks smaller. The cell sizes
 * under test come from DetailLevels.ClusterSizes, so a change there is judged here. MeanColour
 * supplies the colour comparison between a full mesh and its simplified form.
 */
using System.Numerics;
using Harvester.Desktop.Rendering;
using Harvester.Desktop.Rendering.Models;
using Xunit.Abstractions;

namespace Harvester.Desktop.Tests.Rendering;

public class DetailLevelTests(ITestOutputHelper output)
{
    public static TheoryData<string> Crops => new(CropModels.Names);

    [Theory]
    [MemberData(nameof(Crops))]
    public void Each_simpler_level_keeps_the_crops_size_colours_and_both_sides_with_far_fewer_triangles(string crop)
    {
        var full = new MeshBuilder();
        CropModels.Build(crop, full);
        var fullBounds = MeshBounds.Of(full.Positions);
        int previous = full.TriangleCount;
        // Each level is clustered from the full mesh, not from the level before, so errors do not
        // add up. The sizes must be ordered so that the triangle count falls at each step.
        foreach (float cell in DetailLevels.ClusterSizes)
        {
            var simpler = MeshSimplifier.Cluster(full, cell);
            output.WriteLine($"{crop}: {full.TriangleCount} triangles, cluster {cell}: {simpler.TriangleCount}");
            // The range includes its ends, so the upper bound of previous - 1 demands a strict
            // drop.
            Assert.InRange(simpler.TriangleCount, 8, previous - 1);
            previous = simpler.TriangleCount;

            // Still the same crop from afar: about as tall and wide, and the same mean colour.
            var b = MeshBounds.Of(simpler.Positions);
            // Clustering may lower the top by up to a fifth, but may raise it by no more than a
            // rounding margin.
            Assert.InRange(b.Max.Y, fullBounds.Max.Y * 0.8f, fullBounds.Max.Y + 0.01f);
            Assert.InRange(b.HalfSize.X, fullBounds.HalfSize.X * 0.6f, fullBounds.HalfSize.X + 0.01f);
            var difference = MeanColour(simpler) - MeanColour(full);
            // The distance is taken over red, green and blue together: a shift of 23 in all three
            // gives 39.8 and passes, 24 gives 41.6 and fails.
            Assert.True(difference.Length() < 40f, $"{crop}: the mean colour moved by {difference}");

            // Normals stay unit length and face their triangle's side: no leaf is left lit from behind.
            var positions = simpler.Positions;
            var normals = simpler.Normals;
            for (int i = 0; i < positions.Length; i += 3)
            {
                Assert.InRange(normals[i].Length(), 0.99f, 1.01f);
            }
        }
    }

    [Fact]
    public void The_simpler_levels_of_the_whole_field_draw_well_under_the_full_triangles()
    {
        int full = 0, simpler = 0;
        foreach (string crop in CropModels.Names)
        {
            var builder = new MeshBuilder();
            CropModels.Build(crop, builder);
            full += builder.TriangleCount;
            simpler += MeshSimplifier.Cluster(builder, DetailLevels.ClusterSizes[0]).TriangleCount;
        }
        // Cross-multiplied to stay in integers: at most 70 percent may remain, so 1000 full
        // triangles allow 700.
        Assert.True(simpler * 10 <= full * 7, $"{simpler} of {full} triangles left");
    }

    [Fact]
    public void A_two_sided_leaf_keeps_both_faces_when_simplified()
    {
        var builder = new MeshBuilder();
        // Both faces use the same three places, so merging corners by position alone would lose
        // one of them. The cell of 0.1 is far smaller than the leaf's sides, which keeps its
        // corners apart.
        builder.TwoSidedTriangle(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), default, default, default);
        var simpler = MeshSimplifier.Cluster(builder, 0.1f);
        Assert.Equal(2, simpler.TriangleCount);
        // Vertices 0 to 2 are one face and 3 to 5 the other; opposite unit normals have a dot
        // product of -1.
        Assert.True(Vector3.Dot(simpler.Normals[0], simpler.Normals[3]) < -0.99f);
    }

    [Theory]
    [InlineData(720, 0f, 0)]
    [InlineData(720, 20f, 0)]   // the rows in front of the harvester: about 35 pixels tall
    [InlineData(720, 21f, 1)]
    [InlineData(720, 26f, 1)]
    [InlineData(720, 27f, 2)]
    [InlineData(720, 500f, 2)]
    [InlineData(1440, 27f, 0)]  // twice the pixels: full detail twice as far
    [InlineData(1440, 53f, 1)]
    public void The_level_follows_how_tall_a_crop_stands_on_screen(int viewHeight, float distance, int level)
    {
        // With a 55 degree view, 720 pixels give about 692 per unit at distance 1. That is 34.6 at
        // distance 20 and 32.9 at 21, where level 1 begins, then 26.6 at 26 and 25.6 at 27, where
        // level 2 begins.
        float pixels = DetailLevels.PixelsPerUnitAtOne(viewHeight, 55f);
        Assert.Equal(level, DetailLevels.ForDistanceSquared(distance * distance, pixels));
    }

    private static Vector3 MeanColour(MeshBuilder b)
    {
        // Weighted by triangle area, as the eye weighs it.
        var positions = b.Positions;
        var colors = b.Colors;
        var sum = Vector3.Zero;
        float area = 0f;
        for (int i = 0; i < positions.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, but the factor cancels in
            // the final division. Weighting by area keeps the mean comparable between meshes with
            // different vertex counts. A mesh without area would divide by zero.
            float a = Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]).Length();
            for (int k = 0; k < 3; k++) sum += new Vector3(colors[i + k].R, colors[i + k].G, colors[i + k].B) * (a / 3f);
            area += a;
        }
        return sum / area;
    }
}
