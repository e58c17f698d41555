using Harvester.Desktop.Rendering.Models;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Rendering;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The meshes on the graphics card: one unit primitive of each kind, centred on the origin, and named
/// meshes (generated models) registered by the host. Each has a small id, so draws can be grouped by mesh.
/// Built once; looked up without allocation.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>Segments around round primitives: smooth at crop size, cheap for a field of thousands.</summary>
    private const int Slices = 16;

    private readonly List<Mesh> meshes = new();
    private readonly List<MeshBounds> bounds = new();
    private readonly Dictionary<string, int> named = new(StringComparer.Ordinal);
    private readonly List<int[]?> coarser = new();
    private readonly List<bool> crops = new();
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly ILog log;

    public MeshLibrary(ILog log)
    {
        this.log = log;
        // Ids 0..4 are the primitives, in the enum's order.
        foreach (var kind in Enum.GetValues<PrimitiveMesh>())
        {
            meshes.Add(Indexed(Generate(kind)));
            coarser.Add(null);
            crops.Add(false);
            bounds.Add(kind == PrimitiveMesh.Plane ? new MeshBounds(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f)) : MeshBounds.UnitCube);
        }
    }

    public int Count => meshes.Count;

    /// <summary>Makes a generated mesh drawable by name; the library owns and unloads it.</summary>
    public int Register(string name, Mesh mesh) => Register(name, mesh, BoundsOf(mesh));

    /// <summary>Registers a mesh whose bounds the caller already knows.</summary>
    public int Register(string name, Mesh mesh, MeshBounds meshBounds)
    {
        if (named.TryGetValue(name, out int id))
        {
            Raylib.UnloadMesh(meshes[id]);
            meshes[id] = mesh;
            bounds[id] = meshBounds;
            return id;
        }
        id = meshes.Count;
        named[name] = id;
        meshes.Add(mesh);
        bounds.Add(meshBounds);
        coarser.Add(null);
        crops.Add(false);
        return id;
    }

    /// <summary>
    /// Gives mesh <paramref name="id"/> simpler stand-ins for distance: <paramref name="levels"/>[0] is drawn
    /// from <see cref="DetailLevels"/>' first distance on, and so on. They keep the full mesh's bounds.
    /// </summary>
    public void SetCoarserLevels(int id, int[] levels) => coarser[id] = levels;

    /// <summary>The mesh to draw for <paramref name="id"/> at detail level <paramref name="level"/> (0: full).</summary>
    public int AtLevel(int id, int level)
    {
        if (level <= 0) return id;
        var levels = coarser[id];
        if (levels is null || levels.Length == 0) return id;
        return levels[Math.Min(level, levels.Length) - 1];
    }

    public bool HasCoarserLevels(int id) => coarser[id] is not null;

    /// <summary>Marks a mesh as a crop's, so the renderer can count the crops it draws.</summary>
    public void MarkCrop(int id) => crops[id] = true;

    public bool IsCrop(int id) => crops[id];

    /// <summary>The box around mesh <paramref name="id"/> in its own space.</summary>
    public MeshBounds BoundsOf(int id) => bounds[id];

    public bool TryGetId(string name, out int id) => named.TryGetValue(name, out id);

    private static MeshBounds BoundsOf(Mesh mesh)
    {
        if (mesh.Vertices is null || mesh.VertexCount == 0) return MeshBounds.UnitCube;
        var points = new ReadOnlySpan<System.Numerics.Vector3>(mesh.Vertices, mesh.VertexCount);
        return MeshBounds.Of(points);
    }

    public int IdOf(MeshRenderer renderer)
    {
        string? name = renderer.MeshName;
        if (name is null) return (int)renderer.Primitive;
        if (named.TryGetValue(name, out int id)) return id;
        if (reportedMissing.Add(name)) log.Warning($"No mesh named '{name}'; drawing a {renderer.Primitive} in its place.");
        return (int)renderer.Primitive;
    }

    public Mesh this[int id] => meshes[id];

    private static Mesh Generate(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Cube => Raylib.GenMeshCube(1f, 1f, 1f),
        PrimitiveMesh.Sphere => Raylib.GenMeshSphere(0.5f, Slices / 2 + 2, Slices),
        // Cylinder and cone are generated standing on y = 0; centre them like the others.
        PrimitiveMesh.Cylinder => Centred(Raylib.GenMeshCylinder(0.5f, 1f, Slices)),
        PrimitiveMesh.Cone => Centred(Raylib.GenMeshCone(0.5f, 1f, Slices)),
        PrimitiveMesh.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such primitive."),
    };

    /// <summary>
    /// The same shape with its alike corners shared, so each is shaded once: the native generator leaves
    /// round shapes as loose triangles. The loose mesh is freed.
    /// </summary>
    private static Mesh Indexed(Mesh loose)
    {
        var builder = new MeshBuilder();
        var white = new Color(255, 255, 255, 255);
        var positions = new ReadOnlySpan<System.Numerics.Vector3>(loose.Vertices, loose.VertexCount);
        var normals = new ReadOnlySpan<System.Numerics.Vector3>(loose.Normals, loose.VertexCount);
        int corners = loose.Indices is null ? loose.VertexCount : loose.TriangleCount * 3;
        for (int c = 0; c < corners; c++)
        {
            int v = loose.Indices is null ? c : loose.Indices[c];
            builder.AddCorner(positions[v], normals[v], white);
        }
        var shared = builder.Upload();
        Raylib.UnloadMesh(loose);
        return shared;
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
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        meshes.Clear();
        bounds.Clear();
        coarser.Clear();
        crops.Clear();
        named.Clear();
    }
}
