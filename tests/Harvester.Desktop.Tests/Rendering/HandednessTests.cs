/*
 * Checks the conversion from the game's space to the renderer's, which flips the z axis. Points
 * and matrices have separate ToRenderSpace overloads, and the placement test holds them to each
 * other: converting a point before or after placing it must end in the same spot. The placements
 * include uneven and mirrored scales, where a wrong order of factors would show.
 */
using System.Numerics;
using Harvester.Desktop.Rendering;
using Harvester.Platform.Mathematics;

namespace Harvester.Desktop.Tests.Rendering;

public class HandednessTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { new Vector3(3f, -2f, 7f), new Vector3(10f, 45f, 0f), Vector3.One },
        { new Vector3(-1f, 0.5f, -4f), new Vector3(-30f, 200f, 15f), new Vector3(2f, 0.5f, 3f) },
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 90f, 0f), new Vector3(-1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_converted_matrix_places_points_where_the_game_world_does(Vector3 position, Vector3 euler, Vector3 scale)
    {
        // System.Numerics transforms row vectors, so the leftmost factor acts first: scale, then
        // rotation, then translation.
        var game = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(euler)) * Matrix4x4.CreateTranslation(position);
        var render = Handedness.ToRenderSpace(game);

        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.25f, 2f) })
        {
            // The mesh is the same in both spaces; its placement must agree once the result's z is flipped.
            Vector3 inGame = Vector3.Transform(local, game);
            Vector3 inRender = Vector3.Transform(Handedness.ToRenderSpace(local), render);
            AssertClose(Handedness.ToRenderSpace(inGame), inRender);
        }
        // Flipping z on both sides of the matrix changes the determinant's sign twice, so
        // mirroring survives the conversion. The placement with x scale -1 is the mirrored case.
        Assert.Equal(game.GetDeterminant() < 0f, Handedness.Mirrors(render));
    }

    [Fact]
    public void World_forward_turns_into_the_native_minus_z()
    {
        // Screen up is world forward: a camera looking along +z must look along the native camera's -z.
        Assert.Equal(new Vector3(0f, 0f, -1f), Handedness.ToRenderSpace(Vector3.UnitZ));
        Assert.Equal(Vector3.UnitX, Handedness.ToRenderSpace(Vector3.UnitX));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The tolerance absorbs float rounding, as the two sides multiply in a different order.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
