using System.Numerics;
using Harvester.Desktop.Rendering;
using Harvester.Desktop.Rendering.Models;
using Harvester.Platform.Mathematics;

namespace Harvester.Desktop.Tests.Rendering;

public class InstanceBatchesTests
{
    [Fact]
    public void Instances_are_grouped_by_mesh_in_the_order_added_and_groups_come_nearest_first()
    {
        var batches = new InstanceBatches();
        batches.Clear(meshCount: 4, capacity: 8);
        // Mesh 2 is added first but stands furthest; mesh 0's nearest instance is nearer than any of mesh 3's.
        batches.Add(2, Native(1f, 0f, 0f), Color.White, distanceSquared: 900f);
        batches.Add(3, Native(2f, 0f, 0f), Color.White, distanceSquared: 25f);
        batches.Add(0, Native(3f, 0f, 0f), Color.White, distanceSquared: 400f);
        batches.Add(2, Native(4f, 0f, 0f), Color.White, distanceSquared: 100f);
        batches.Add(0, Native(5f, 0f, 0f), Color.White, distanceSquared: 4f);

        // The nearest squared distances are 4 for mesh 0, 25 for mesh 3 and 100 for mesh 2. Mesh 1
        // has no instances and is left out.
        Assert.Equal([0, 3, 2], batches.NearestFirst().ToArray());
        // Inside a group the order is that of adding, not of distance: x = 3 at 400 comes before x
        // = 5 at 4.
        Assert.Equal([3f, 5f], XOf(batches.InstancesOf(0)));
        Assert.Equal([1f, 4f], XOf(batches.InstancesOf(2)));
        Assert.Equal([2f], XOf(batches.InstancesOf(3)));
        Assert.Equal(0, batches.CountOf(1));
        Assert.Equal(5, batches.Total);
    }

    [Fact]
    public void Sorted_batches_draw_each_group_by_its_key_and_keep_the_order_added_among_equal_keys()
    {
        var batches = new InstanceBatches { SortsInstances = true };
        batches.Clear(meshCount: 2, capacity: 8);
        batches.Add(1, Native(1f, 0f, 0f), Color.White, distanceSquared: 50f);
        batches.Add(1, Native(2f, 0f, 0f), Color.White, distanceSquared: 0f);
        batches.Add(0, Native(3f, 0f, 0f), Color.White, distanceSquared: 9f);
        batches.Add(1, Native(4f, 0f, 0f), Color.White, distanceSquared: 7f);
        batches.Add(1, Native(5f, 0f, 0f), Color.White, distanceSquared: 7f);
        batches.Add(1, Native(6f, 0f, 0f), Color.White, distanceSquared: 1e30f);
        batches.Add(1, Native(7f, 0f, 0f), Color.White, distanceSquared: 7f);

        Assert.Equal([1, 0], batches.NearestFirst().ToArray());
        Assert.Equal([2f, 4f, 5f, 7f, 1f, 6f], XOf(batches.InstancesOf(1)));
        Assert.Equal([3f], XOf(batches.InstancesOf(0)));
    }

    [Fact]
    public void A_frame_starts_empty_and_keeps_the_colour_in_the_projective_row()
    {
        var batches = new InstanceBatches();
        batches.Clear(2, 4);
        batches.Add(1, Matrix4x4.Identity, new Color(0.2f, 0.4f, 0.6f, 1f));
        // A second Clear must drop what the first frame added, or old instances would be drawn
        // again.
        batches.Clear(2, 4);
        Assert.Equal(0, batches.Total);
        Assert.True(batches.NearestFirst().IsEmpty);

        batches.Add(1, Matrix4x4.Identity, new Color(0.2f, 0.4f, 1.5f, 1f));
        var m = batches.InstancesOf(1)[0];
        // The blue of 1.5 must come out as 1. The identity's fourth row was (0, 0, 0, 1), so this
        // also shows that the colour overwrote it.
        Assert.Equal(new Vector4(0.2f, 0.4f, 1f, 1f), new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    [Fact]
    public void More_instances_than_the_room_made_for_them_are_all_kept()
    {
        var batches = new InstanceBatches();
        batches.Clear(1, 2);
        // Room was made for 2, so the store has to grow while keeping the earlier instances and
        // their order.
        for (int i = 0; i < 100; i++) batches.Add(0, Native(i, 0f, 0f), Color.White);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (float)i), XOf(batches.InstancesOf(0)));
    }

    [Theory]
    [MemberData(nameof(DetailLevelTests.Crops), MemberType = typeof(DetailLevelTests))]
    public void Crop_models_are_uploaded_with_shared_corners(string crop)
    {
        var builder = new MeshBuilder();
        CropModels.Build(crop, builder);
        // The returned array holds, for each kept corner, its vertex number in the builder;
        // indices holds, for each builder vertex, a position in that array. Indices are 16 bits
        // wide, so a mesh can address at most 65536 distinct corners.
        int[] corners = builder.ShareCorners(out ushort[] indices);

        Assert.Equal(builder.TriangleCount * 3, indices.Length);
        Assert.True(corners.Length < indices.Length, $"{crop}: {corners.Length} corners for {indices.Length} indices");
        // Each index names a corner alike in place, normal and colour to the one it replaces.
        for (int i = 0; i < indices.Length; i++)
        {
            int kept = corners[indices[i]];
            Assert.Equal(builder.Positions[i], builder.Positions[kept]);
            Assert.Equal(builder.Normals[i], builder.Normals[kept]);
            Assert.Equal(builder.Colors[i], builder.Colors[kept]);
        }
    }

    // Native matrices are transposed: the translation sits in the fourth column, the colour in the fourth row.
    private static Matrix4x4 Native(float x, float y, float z) => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, y, z));

    [Fact]
    public void The_crops_share_a_good_part_of_their_corners()
    {
        int corners = 0, indices = 0;
        foreach (string crop in CropModels.Names)
        {
            var builder = new MeshBuilder();
            CropModels.Build(crop, builder);
            corners += builder.ShareCorners(out ushort[] i).Length;
            indices += i.Length;
        }
        // At most 80 percent of the corners may remain: 800 for 1000 indices.
        Assert.True(corners * 10 <= indices * 8, $"{corners} corners for {indices} indices");
    }

    private static float[] XOf(ReadOnlySpan<Matrix4x4> instances)
    {
        var xs = new float[instances.Length];
        // Transposing moves the x translation from M41 to M14.
        for (int i = 0; i < xs.Length; i++) xs[i] = instances[i].M14;
        return xs;
    }
}
