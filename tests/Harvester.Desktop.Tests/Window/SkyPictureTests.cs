/*
 * Boots a scene that holds only a camera with two contrasting colours, then compares the top and
 * bottom pixels of the picture's middle column with them. Expected colours are the game's float
 * type and the pixels are Raylib bytes, so AssertNear converts before comparing.
 */
using GameCamera = Harvester.Platform.Rendering.Camera;
using GameColor = Harvester.Platform.Mathematics.Color;

namespace Harvester.Desktop.Tests.Window;

/// <summary>A level's sky comes from its camera: the colour overhead and, when the scene sets one, the horizon's.</summary>
[Collection(WindowCollection.Name)]
public class SkyPictureTests
{
    private static readonly GameColor Overhead = GameColor.FromBytes(40, 90, 200);
    private static readonly GameColor Horizon = GameColor.FromBytes(240, 170, 90);

    [NeedsDisplayFact]
    public void The_sky_turns_from_the_cameras_colour_overhead_to_its_horizon_colour()
    {
        using var shot = Screenshot.Take(engine =>
        {
            engine.Scenes.Add(100, "Sky", e =>
            {
                var camera = e.CreateObject("Main Camera").AddComponent<GameCamera>();
                camera.Background = Overhead;
                camera.Horizon = Horizon;
            });
            engine.LoadSceneNow(100);
        }, 320, 180);

        // In a picture 180 rows high, row 0 is the top edge and row 179 the bottom one.
        AssertNear(Overhead, shot.Pixel(160, 0));
        AssertNear(Horizon, shot.Pixel(160, 179));
    }

    private static void AssertNear(GameColor expected, Raylib_cs.Color actual)
    {
        // The cast truncates, so adding 0.5 first rounds to the nearest byte: 39.99 becomes 40,
        // not 39.
        int r = (int)(expected.R * 255f + 0.5f), g = (int)(expected.G * 255f + 0.5f), b = (int)(expected.B * 255f + 0.5f);
        Assert.True(Math.Abs(actual.R - r) <= 6 && Math.Abs(actual.G - g) <= 6 && Math.Abs(actual.B - b) <= 6,
            $"expected about ({r}, {g}, {b}), found {actual}");
    }
}
