using Raylib_cs;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>
/// Shapes for the scenery around a field, of which a level shows hundreds: a ball of few faces for tree
/// crowns, boulders, pumpkins and snowmen, a third of the triangles of the round primitive.
/// </summary>
internal static class SceneryModels
{
    public const string Ball = "scenery/ball";

    public static void RegisterAll(MeshLibrary library) => library.Register(Ball, Raylib.GenMeshSphere(0.5f, 6, 10));
}
