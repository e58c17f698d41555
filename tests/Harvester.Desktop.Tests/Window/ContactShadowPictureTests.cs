/*
 * Renders a small scene once and compares pixel colours at chosen world positions. Boot registers
 * and loads the scene, and Build places the camera, sun, ground, pad and blocks. The test then
 * samples the shot using the same position constants as Build, so a moved block takes its sample
 * point along. Colours are compared with one another, not with fixed values.
 */
using System.Numerics;
using Harvester.Desktop.Tests.Fixtures;
using Harvester.Platform;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;
using GameCamera = Harvester.Platform.Rendering.Camera;
using GameColor = Harvester.Platform.Mathematics.Color;

namespace Harvester.Desktop.Tests.Window;

/// <summary>
/// Contact shadows on the ground, seen from the showcase camera: three blocks floating at the same height, one
/// alone, one with a second block inside it (two shadows in one place), one over a raised pad.
/// </summary>
[Collection(WindowCollection.Name)]
public class ContactShadowPictureTests
{
    /// <summary>
    /// The blocks are one unit high and centred at 1.5, so their undersides float at 1, clear of
    /// both the ground and the pad.
    /// </summary>
    private static readonly Vector3 Single = new(0f, 1.5f, -5f);
    private static readonly Vector3 Doubled = new(1.6f, 1.5f, -5f);
    private static readonly Vector3 OverPad = new(-1.6f, 1.5f, -5f);
    private const float PadTop = 0.08f;

    [NeedsDisplayFact]
    public void Shadows_in_one_place_merge_into_one_and_a_raised_pad_takes_none()
    {
        using var shot = Screenshot.Take(Boot, 640, 360);

        // Halfway between the blocks centred at x 0 and 1.6, whose near sides lie at 0.5 and 1.1,
        // so this point is under neither.
        var open = shot.AtWorld(Single with { X = 0.8f, Y = 0f });
        var single = shot.AtWorld(Single with { Y = 0f });
        var doubled = shot.AtWorld(Doubled with { Y = 0f });
        Assert.True(single.G < open.G - 15, $"the ground under a block should be shaded: {single} against {open}");
        // If the two shadows were blended one after the other, this point would be clearly darker
        // than the one under the single block.
        Assert.True(Math.Abs(doubled.G - single.G) <= 4 && Math.Abs(doubled.R - single.R) <= 4,
            $"two shadows in one place should darken as one: {doubled} against {single}");

        var padUnder = shot.AtWorld(OverPad with { Y = PadTop });
        // At (-2.8, 0.08, -4.2) the point is still on the pad but outside the block's footprint.
        var padAway = shot.AtWorld(OverPad with { X = OverPad.X - 1.2f, Y = PadTop, Z = OverPad.Z + 0.8f });
        // The pad is more red than green and the ground the reverse, so this proves that the pad
        // is what was sampled.
        Assert.True(padUnder.R > padUnder.G + 10, $"the pad should show under its block: {padUnder}");
        Assert.True(Math.Abs(padUnder.R - padAway.R) <= 4 && Math.Abs(padUnder.G - padAway.G) <= 4,
            $"a pad above the shadows' plane should take none: {padUnder} against {padAway}");
    }

    private static void Boot(Engine engine)
    {
        engine.Scenes.Add(100, "Shadows", Build);
        engine.LoadSceneNow(100);
    }

    private static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, ShowcaseScene.EyeHeight, ShowcaseScene.CameraZ);
        cameraObject.AddComponent<GameCamera>().FieldOfView = ShowcaseScene.FieldOfView;
        var sun = engine.CreateObject("Sun");
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.2f, -1f, 0.3f));
        sun.AddComponent<DirectionalLight>();

        Box(engine, new Vector3(0f, 0f, 10f), new Vector3(40f, 1f, 40f), new GameColor(0.35f, 0.65f, 0.25f), PrimitiveMesh.Plane);
        // Centred at 0.03 and 0.1 thick, the pad reaches from -0.02 to PadTop, leaving no gap to
        // the ground. It spans x from -3.1 to -0.1, just short of the sample under the single
        // block at x 0. It casts no shadow, so the only ones in play come from the blocks.
        Box(engine, OverPad with { Y = PadTop - 0.05f }, new Vector3(3f, 0.1f, 3f), new GameColor(0.6f, 0.35f, 0.3f)).CastsShadow = false;
        var grey = new GameColor(0.6f, 0.6f, 0.6f);
        Box(engine, Single, Vector3.One, grey);
        Box(engine, Doubled, Vector3.One, grey);
        // Slightly smaller than the block around it, so it is hidden from view and adds only its
        // shadow.
        Box(engine, Doubled, new Vector3(0.9f, 0.9f, 0.9f), grey);
        Box(engine, OverPad, Vector3.One, grey);
    }

    private static MeshRenderer Box(Engine engine, Vector3 at, Vector3 scale, GameColor color, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        var o = engine.CreateObject("Box");
        o.Transform.Position = at;
        o.Transform.LocalScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Primitive = mesh;
        renderer.Color = color;
        return renderer;
    }
}
