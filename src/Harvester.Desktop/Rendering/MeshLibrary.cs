using Harvester.Platform.Diagnostics;
using Harvester.Platform.Rendering;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The meshes on the graphics card: one unit primitive of each kind, centred on the origin, and named
/// meshes (generated models) registered by the host. Built once; looked up without allocation.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] primitives;
    private readonly Dictionary<string, Mesh> named = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly ILog log;

    public MeshLibrary(ILog log)
    {
        this.log = log;
        primitives = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
        primitives[(int)PrimitiveMesh.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        primitives[(int)PrimitiveMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        // Cylinder and cone are generated standing on y = 0; centre them like the others.
        primitives[(int)PrimitiveMesh.Cylinder] = Centred(Raylib.GenMeshCylinder(0.5f, 1f, 24));
        primitives[(int)PrimitiveMesh.Cone] = Centred(Raylib.GenMeshCone(0.5f, 1f, 24));
        primitives[(int)PrimitiveMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>Makes a generated mesh drawable by name; the library owns and unloads it.</summary>
    public void Register(string name, Mesh mesh)
    {
        if (named.Remove(name, out var old)) Raylib.UnloadMesh(old);
        named[name] = mesh;
    }

    public Mesh Get(MeshRenderer renderer)
    {
        string? name = renderer.MeshName;
        if (name is null) return primitives[(int)renderer.Primitive];
        if (named.TryGetValue(name, out var mesh)) return mesh;
        if (reportedMissing.Add(name)) log.Warning($"No mesh named '{name}'; drawing a {renderer.Primitive} in its place.");
        return primitives[(int)renderer.Primitive];
    }

    private static Mesh Centred(Mesh mesh)
    {
        float* v = mesh.Vertices;
        for (int i = 0; i < mesh.VertexCount; i++) v[i * 3 + 1] -= 0.5f;
        Raylib.UpdateMeshBuffer(mesh, 0, v, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in primitives) Raylib.UnloadMesh(m);
        foreach (var m in named.Values) Raylib.UnloadMesh(m);
        named.Clear();
    }
}
