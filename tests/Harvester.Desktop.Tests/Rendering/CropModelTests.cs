using Harvester.Desktop.Rendering.Models;
using Harvester.Game.Common;

namespace Harvester.Desktop.Tests.Rendering;

public class CropModelTests
{
    public static TheoryData<string> Crops => new(CropModels.Names);

    public static TheoryData<string> CropRows => new(CropType.All.Select(k => k.Name));

    /// <summary>A crop of the table without a model would be drawn as a plain grey cube, its icon missing.</summary>
    [Theory]
    [MemberData(nameof(CropRows))]
    public void Every_crop_of_the_table_has_a_model_under_the_name_the_table_gives(string crop)
    {
        var kind = CropType.All.Single(k => k.Name == crop);
        Assert.StartsWith(CropModels.Prefix, kind.Model);
        Assert.True(CropModels.Has(CropModels.NameOf(kind.Model)), $"the crop {crop} has no model \"{kind.Model}\"");
        Assert.Contains(CropModels.NameOf(kind.Model), CropModels.Names);
    }

    [Fact]
    public void Every_crop_model_belongs_to_a_crop_of_the_table()
    {
        var named = CropType.All.Select(k => CropModels.NameOf(k.Model)).ToHashSet();
        Assert.All(CropModels.Known, model => Assert.Contains(model, named));
    }

    [Theory]
    [MemberData(nameof(Crops))]
    public void Each_crop_stands_on_the_ground_about_a_unit_tall_and_stays_lean(string crop)
    {
        var builder = new MeshBuilder();
        CropModels.Build(crop, builder);
        var bounds = MeshBounds.Of(builder.Positions);

        Assert.InRange(bounds.Min.Y, -0.01f, 0.01f);
        Assert.InRange(bounds.Max.Y, 0.65f, 1.25f);
        // Centred on its origin, so the crop's object stands where the model does.
        Assert.InRange(bounds.Centre.X, -0.15f, 0.15f);
        Assert.InRange(bounds.Centre.Z, -0.15f, 0.15f);
        Assert.InRange(builder.TriangleCount, 40, 400);
    }

    [Theory]
    [InlineData("carrot", 0)]      // orange body
    [InlineData("eggplant", 2)]    // purple body: blue above green
    [InlineData("tomato", 0)]
    [InlineData("beetroot", 0)]
    [InlineData("corn", 0)]        // yellow cob
    public void Each_crop_carries_green_leaves_and_a_body_of_its_own_colour_in_one_mesh(string crop, int dominantChannel)
    {
        var builder = new MeshBuilder();
        CropModels.Build(crop, builder);
        int green = 0, body = 0;
        foreach (var c in builder.Colors)
        {
            // Green must lead both other channels, so a yellow such as (220, 190, 40) is not taken
            // for a leaf. A vertex cannot count as both leaf and body, since the body test needs
            // green to trail.
            if (c.G > c.R + 20 && c.G > c.B + 20) green++;
            // Channel 0 reads red; any other number reads blue.
            int channel = dominantChannel == 0 ? c.R : c.B;
            if (channel > c.G + 40) body++;
        }
        // Integer division with a strict comparison: of 1000 vertices, at least 51 must be green
        // and 101 body-coloured.
        Assert.True(green > builder.Colors.Length / 20, $"{crop}: only {green} green vertices");
        Assert.True(body > builder.Colors.Length / 10, $"{crop}: only {body} body-coloured vertices");
    }

    [Fact]
    public void Every_model_face_points_outward_from_its_body()
    {
        // A body turned inside out is culled away and shows its far side: its normals would point inward.
        var builder = new MeshBuilder();
        builder.Lathe([new Ring(0f, 0f, default), new Ring(0.5f, 0.4f, default), new Ring(1f, 0f, default)], segments: 8, smooth: false);
        var positions = builder.Positions;
        var normals = builder.Normals;
        for (int i = 0; i < positions.Length; i += 3)
        {
            var centroid = (positions[i] + positions[i + 1] + positions[i + 2]) / 3f;
            // The body is convex round (0, 0.5, 0), so the direction from there to a triangle's
            // centroid points out of that face.
            var outward = centroid - new System.Numerics.Vector3(0f, 0.5f, 0f);
            Assert.True(System.Numerics.Vector3.Dot(normals[i], outward) > 0f, $"triangle {i / 3} faces inward");
            // Culling goes by the order of the corners, not by the stored normal, so the winding
            // is checked on its own.
            var winding = System.Numerics.Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]);
            Assert.True(System.Numerics.Vector3.Dot(winding, outward) > 0f, $"triangle {i / 3} is wound inward");
        }
    }

    [Fact]
    public void An_unknown_crop_name_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CropModels.Build("turnip", new MeshBuilder()));
    }
}
