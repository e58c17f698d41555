/*
 * Draws a field of crops with one instanced call per kind. The constructor compiles the shader,
 * makes a mesh and a material for each kind and fills the transform arrays; Draw then hands the
 * same arrays to Raylib each frame. The kind index k ties meshes, materials, instances, counts and
 * Colors together. A Raylib window must stay open from construction until Dispose returns, because
 * the meshes and the shader live in its graphics context.
 */
using System.Numerics;
using Raylib_cs;

namespace BareInstanced;

/// <summary>The crops: six kinds of small lit meshes on a 1-unit grid, one instance array per kind, built once.</summary>
internal sealed unsafe class Field : IDisposable
{
    /// <summary>
    /// Taking mat3 of the instance matrix is enough for the normal because the scale is uniform;
    /// the fragment shader normalizes the length away.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float light = 0.4 + 0.6 * max(dot(normalize(normal), normalize(vec3(0.3, 1.0, -0.4))), 0.0);
            finalColor = vec4(colDiffuse.rgb * light, 1.0);
        }
        """;

    /// <summary>
    /// Indexed by kind, so a new mesh needs a colour here too.
    /// </summary>
    private static readonly Color[] Colors =
    [
        new(235, 120, 30, 255), new(90, 40, 120, 255), new(210, 40, 30, 255),
        new(60, 140, 50, 255), new(140, 30, 60, 255), new(240, 200, 60, 255),
    ];

    private readonly Shader shader;
    private readonly Mesh[] meshes;
    private readonly Material[] materials;
    private readonly Matrix4x4[][] instances;
    private readonly int[] counts;
    private readonly float side;

    public Field(int crops)
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // DrawMeshInstanced feeds the matrices to the attribute whose location sits in the
        // MatrixModel slot; the name must match the vertex shader's input.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // Low-poly stand-ins, some 70 triangles a crop on average: the plainest crop a field could be drawn with.
        meshes =
        [
            Raylib.GenMeshCone(0.25f, 1f, 8),
            Raylib.GenMeshSphere(0.3f, 8, 8),
            Raylib.GenMeshSphere(0.35f, 8, 8),
            Raylib.GenMeshCylinder(0.3f, 0.6f, 8),
            Raylib.GenMeshSphere(0.3f, 6, 8),
            Raylib.GenMeshCylinder(0.15f, 1.2f, 8),
        ];
        materials = new Material[meshes.Length];
        instances = new Matrix4x4[meshes.Length][];
        counts = new int[meshes.Length];
        for (int k = 0; k < meshes.Length; k++)
        {
            materials[k] = Raylib.LoadMaterialDefault();
            materials[k].Shader = shader;
            materials[k].Maps[(int)MaterialMapIndex.Albedo].Color = Colors[k];
            instances[k] = new Matrix4x4[crops / meshes.Length + 1];
        }
        int columns = (int)MathF.Ceiling(MathF.Sqrt(crops));
        side = columns;
        var random = new Random(1);
        for (int i = 0; i < crops; i++)
        {
            // The kind changes every ten crops: 0 to 9 are kind 0, 10 to 19 kind 1, and 60 starts
            // kind 0 again.
            int k = (i / 10) % meshes.Length;
            // For 1,000 crops columns is 32, so x runs from -16 to 15 and, by integer division, z
            // from 0 to 31.
            float x = i % columns - columns * 0.5f;
            float z = i / columns;
            var placement = Matrix4x4.CreateScale(0.8f + 0.45f * random.NextSingle())
                * Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau)
                * Matrix4x4.CreateTranslation(x, 0f, z);
            // Raylib reads instance matrices column-major.
            instances[k][counts[k]++] = Matrix4x4.Transpose(placement);
        }
    }

    public void Draw()
    {
        Raylib.DrawPlane(new Vector3(0f, 0f, side * 0.5f), new Vector2(side + 8f, side + 8f), new Color(120, 90, 55, 255));
        for (int k = 0; k < meshes.Length; k++)
        {
            fixed (Matrix4x4* p = instances[k]) Raylib.DrawMeshInstanced(meshes[k], materials[k], p, counts[k]);
        }
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        // UnloadMaterial also unloads any shader but the default one. Swapping the default in
        // first leaves the shared shader to be freed once, below.
        var plain = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        for (int k = 0; k < materials.Length; k++)
        {
            materials[k].Shader = plain;
            Raylib.UnloadMaterial(materials[k]);
        }
        Raylib.UnloadShader(shader);
    }
}
