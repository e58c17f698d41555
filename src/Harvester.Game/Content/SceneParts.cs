using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>Small building blocks shared by the scene builders.</summary>
internal static class SceneParts
{
    public static SceneObject Camera(Engine engine, Vector3 position, Vector3 eulerDegrees, Color background)
    {
        var o = engine.CreateObject("Main Camera");
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = eulerDegrees;
        var camera = o.AddComponent<Camera>();
        camera.Background = background;
        camera.FieldOfView = 55f;
        return o;
    }

    /// <summary>The sun of a level's look: its height, bearing, colour and strength, and the light in the shade.</summary>
    public static SceneObject Sun(Engine engine, LevelLook look)
    {
        var o = engine.CreateObject("Sun");
        o.Transform.LocalEulerAngles = new Vector3(look.SunAngles[0], look.SunAngles[1], 0f);
        var light = o.AddComponent<DirectionalLight>();
        light.Color = look.Sun;
        light.Intensity = look.SunIntensity;
        light.Ambient = look.Ambient;
        return o;
    }

    /// <summary>A visible box: <paramref name="size"/> in world units, standing on <paramref name="position"/>'s height.</summary>
    public static MeshRenderer Block(SceneObject owner, Vector3 size, Color color, Vector3 offset = default, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        var r = owner.AddComponent<MeshRenderer>();
        r.Primitive = mesh;
        r.Color = color;
        r.Scale = size;
        r.Offset = offset;
        return r;
    }
}
