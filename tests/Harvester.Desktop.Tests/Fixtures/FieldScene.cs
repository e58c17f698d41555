using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;
using GameCamera = Harvester.Platform.Rendering.Camera;

namespace Harvester.Desktop.Tests.Fixtures;

/// <summary>
/// A field as a level shows it: rows of the six crops on brown soil reaching far into the haze, seen from a
/// trailing camera high behind the first rows, under a sun from the side. Near rows, the middle distance and
/// the far field are all in the picture, with a few crops lying cut on the ground far away.
/// </summary>
public static class FieldScene
{
    public const int Columns = 40;
    public const int Rows = 70;

    public static void Boot(Engine engine)
    {
        engine.Scenes.Add(100, "Field", Build);
        engine.LoadSceneNow(100);
    }

    private static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 13f, -12f);
        cameraObject.Transform.Forward = Vector3.Normalize(new Vector3(0f, -0.62f, 1f));
        var camera = cameraObject.AddComponent<GameCamera>();
        camera.FieldOfView = 55f;
        camera.Background = new Color(0.55f, 0.78f, 0.95f);

        var sun = engine.CreateObject("Sun");
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f));
        sun.AddComponent<DirectionalLight>();

        var soil = engine.CreateObject("Soil");
        soil.Transform.Position = new Vector3(0f, 0f, Rows * 0.5f);
        soil.Transform.LocalScale = new Vector3(Columns + 10f, 1f, Rows + 10f);
        var plane = soil.AddComponent<MeshRenderer>();
        plane.Primitive = PrimitiveMesh.Plane;
        plane.Color = new Color(0.55f, 0.4f, 0.25f);

        string[] crops = ["carrot", "eggplant", "tomato", "broccoli", "beetroot", "corn"];
        var random = new Random(7);
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                var crop = engine.CreateObject("crop");
                crop.Transform.Position = new Vector3(col - Columns * 0.5f + 0.5f, 0f, row);
                bool lying = row > 45 && col % 9 == 0;
                crop.Transform.LocalEulerAngles = new Vector3(lying ? 90f : 0f, random.NextSingle() * 360f, 0f);
                crop.Transform.LocalScale = new Vector3(0.8f + 0.45f * random.NextSingle());
                crop.AddComponent<MeshRenderer>().MeshName = "crop/" + crops[(col / 10 + row / 12) % crops.Length];
            }
        }
    }
}
