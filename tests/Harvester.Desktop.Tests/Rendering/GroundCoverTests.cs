using System.Numerics;
using Harvester.Desktop.Rendering;
using Harvester.Desktop.Rendering.Models;

namespace Harvester.Desktop.Tests.Rendering;

public class GroundCoverTests
{
    // A field 100 wide and 200 deep, its top at 0, seen from 10 up at z = -50, 60 degrees tall, 16:9, to a far plane of 170.
    private static GroundCover Field(float turnDegrees = 0f, float tiltDegrees = 0f)
    {
        var world = Matrix4x4.CreateScale(100f, 1f, 200f) * Matrix4x4.CreateRotationZ(tiltDegrees * MathF.PI / 180f)
                    * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        var cover = new GroundCover();
        cover.Clear();
        cover.Consider(new WorldBox(world, new MeshBounds(new Vector3(-0.5f), new Vector3(0.5f))));
        return cover;
    }

    private static Vector3 Looking(float downDegrees) =>
        new(0f, -MathF.Sin(downDegrees * MathF.PI / 180f), MathF.Cos(downDegrees * MathF.PI / 180f));

    [Theory]
    [InlineData(0f, -50f, 45f, 0f, 0f, true)]     // looking well down into the field: ground at every corner
    [InlineData(0f, -50f, 20f, 0f, 0f, false)]    // the top corners reach past the far plane (the sky shows there)
    [InlineData(0f, -50f, 0f, 0f, 0f, false)]     // the top corners look above the horizon
    [InlineData(45f, -50f, 45f, 0f, 0f, false)]   // over the field's left edge: a bottom corner misses it
    [InlineData(0f, -105f, 60f, 0f, 0f, false)]   // behind the near edge: the bottom corners fall short of the field
    [InlineData(0f, -50f, 45f, 30f, 0f, true)]    // a field turned about the vertical still covers the view
    [InlineData(0f, -50f, 45f, 0f, 5f, false)]    // a tilted piece is never taken as the cover
    public void The_ground_fills_the_view_only_when_every_corner_of_the_view_lands_on_it(
        float x, float z, float downDegrees, float turnDegrees, float tiltDegrees, bool fills)
    {
        var cover = Field(turnDegrees, tiltDegrees);
        var forward = Looking(downDegrees);
        var up = Vector3.Normalize(Vector3.UnitY - forward * forward.Y);
        Assert.Equal(fills, cover.FillsView(new Vector3(x, 10f, z), forward, up, 60f, 16f / 9f, 0.1f, 170f));
    }

    [Fact]
    public void Without_ground_or_from_below_it_nothing_is_covered()
    {
        var none = new GroundCover();
        none.Clear();
        Assert.False(none.FillsView(new Vector3(0f, 10f, -50f), Looking(45f), Vector3.UnitY, 60f, 16f / 9f, 0.1f, 170f));
        Assert.False(Field().FillsView(new Vector3(0f, -3f, -50f), Looking(45f), Vector3.UnitY, 60f, 16f / 9f, 0.1f, 170f));
    }
}
