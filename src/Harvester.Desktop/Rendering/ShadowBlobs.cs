using System.Numerics;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Soft contact shadows: a dark, soft-edged blob on the ground under each object that casts a shadow, shaped
/// by the object's footprint and fainter the higher the object floats. Blobs are drawn after everything
/// standing on the ground, which hides them by depth, so they darken only the ground. Where the window's
/// colour buffer keeps an alpha channel, the blobs mark the darkest shade per pixel in it before the ground
/// under them is drawn, and the ground is drawn multiplied by that mark: overlapping blobs (the many parts of
/// the harvester) merge into one shadow instead of stacking up, and no pass over the whole window is needed.
/// Elsewhere each blob darkens the ground already drawn on its own.
/// </summary>
internal sealed unsafe class ShadowBlobs : IDisposable
{
    // OpenGL blend factors and equations.
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlDstAlpha = 0x0304;
    private const int GlDstColor = 0x0306;
    private const int GlFuncAdd = 0x8006;
    private const int GlMin = 0x8007;

    /// <summary>Darkness right under an object resting on the ground.</summary>
    public const float ContactDarkness = 0.42f;

    /// <summary>An object this high above the ground casts no blob.</summary>
    public const float FadeHeight = 5f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out float strength;
        out vec2 local;
        void main()
        {
            mat4 model = instanceTransform;
            strength = model[0][3];
            local = vertexPosition.xz;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    // The rim is a superellipse, between a circle and a square, to suit boxes and round things alike; centreness
    // falls linearly from the middle to it, and smoothing that leaves a soft plateau in the middle.
    private const string FragmentSource = """
        #version 330
        in float strength;
        in vec2 local;
        uniform int markAlpha;
        out vec4 finalColor;
        void main()
        {
            vec2 a = abs(local);
            float centreness = 1.0 - pow(a.x * a.x * a.x + a.y * a.y * a.y, 1.0 / 3.0);
            float lightLeft = 1.0 - strength * smoothstep(0.0, 0.8, centreness);
            finalColor = markAlpha != 0 ? vec4(0.0, 0.0, 0.0, lightLeft) : vec4(vec3(lightLeft), 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int markAlphaLocation;
    private Mesh square;
    private Material material;
    private Matrix4x4[] instances = new Matrix4x4[256];
    private int count;
    private readonly InstanceBuffer buffer = new();

    public ShadowBlobs(ILog log)
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Works = shader.Id != Rlgl.GetShaderIdDefault();
        if (!Works)
        {
            log.Warning("The shadow shader did not compile; objects are drawn without contact shadows.");
            return;
        }
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        markAlphaLocation = Raylib.GetShaderLocation(shader, "markAlpha");
        square = BuildSquare();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        MergesOverlaps = AlphaChannelWorks();
        int mark = MergesOverlaps ? 1 : 0;
        Raylib.SetShaderValue(shader, markAlphaLocation, &mark, ShaderUniformDataType.Int);
        if (!MergesOverlaps) log.Info("The window has no alpha channel; overlapping contact shadows darken each other.");
    }

    public bool Works { get; }

    /// <summary>True when overlapping blobs merge (the window keeps an alpha channel).</summary>
    public bool MergesOverlaps { get; }

    /// <param name="capacity">The most blobs this frame can add (the renderers in the scene).</param>
    public void Clear(int capacity = 0)
    {
        count = 0;
        // By half again at least, so a scene that gains a renderer now and then does not cost a new array each time.
        if (instances.Length < capacity) Array.Resize(ref instances, Math.Max(capacity, instances.Length + instances.Length / 2));
    }

    /// <summary>
    /// Adds the blob of an object whose box is <paramref name="box"/>, laid on the ground at <paramref name="groundY"/>
    /// (game space), at <paramref name="share"/> of its darkness. Returns false when the object floats too high to cast one.
    /// </summary>
    public bool Add(in WorldBox box, float groundY, float share = 1f)
    {
        float height = MathF.Max(0f, box.Bottom - groundY);
        if (height >= FadeHeight) return false;
        float strength = ContactDarkness * (1f - height / FadeHeight) * Math.Clamp(share, 0f, 1f);

        // The footprint: the two half axes that lie flattest, flattened onto the ground; a little wider than
        // the object so the edge fades outside it, and wider still the higher the object floats.
        Vector3 a = Flat(box.AxisX), b = Flat(box.AxisY), c = Flat(box.AxisZ);
        Order(ref a, ref b, ref c);
        float grow = 1.25f + 0.12f * height;
        a *= grow;
        b *= grow;
        if (b.LengthSquared() < a.LengthSquared() * 0.04f) b = Vector3.Normalize(new Vector3(-a.Z, 0f, a.X)) * (a.Length() * 0.2f);
        if (a.LengthSquared() < 1e-6f) return false;
        // Keep the basis right-handed so the square keeps facing up.
        if (Vector3.Cross(b, a).Y < 0f) b = -b;

        var world = new Matrix4x4(
            a.X, 0f, a.Z, 0f,
            0f, 1f, 0f, 0f,
            b.X, 0f, b.Z, 0f,
            box.Centre.X, groundY, box.Centre.Z, 1f);
        var m = Handedness.ToNativeModelMatrix(world);
        m.M41 = strength;
        if (count == instances.Length) Array.Resize(ref instances, count * 2);
        instances[count++] = m;
        return true;
    }

    /// <summary>
    /// Where blobs merge and there are any: marks them into the alpha channel and leaves the blend set so what is
    /// drawn next (the ground under the blobs, the sky) is multiplied by the marks; call inside 3D mode after
    /// everything standing on that ground, then <see cref="EndMarkedGround"/>. Returns false, having drawn
    /// nothing, when the blobs must instead be drawn after the ground with <see cref="DrawBlobs"/>.
    /// </summary>
    public bool MarkBeforeGround()
    {
        if (!Works || count == 0 || !MergesOverlaps) return false;
        DrawBlobs();
        // Colour times the mark; the mark stays, so a pixel drawn twice is darkened alike.
        Rlgl.SetBlendFactorsSeparate(GlDstAlpha, GlZero, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>Ends what <see cref="MarkBeforeGround"/> began.</summary>
    public void EndMarkedGround()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws the blobs, inside 3D mode after what hides them: into the alpha channel where they merge (see
    /// <see cref="MarkBeforeGround"/>), else darkening the colour already drawn.
    /// </summary>
    public void DrawBlobs()
    {
        if (!Works || count == 0) return;
        Rlgl.DisableDepthMask();
        if (MergesOverlaps)
        {
            Rlgl.ColorMask(false, false, false, true);
            Rlgl.SetBlendFactorsSeparate(GlZero, GlOne, GlOne, GlOne, GlFuncAdd, GlMin);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            Rlgl.SetBlendFactors(GlDstColor, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
        }
        Rlgl.DrawRenderBatchActive();
        buffer.Upload(instances.AsSpan(0, count), instances.Length);
        buffer.Draw(square, shader, 0, count);
        Raylib.EndBlendMode();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
    }

    private static void MultiplyByDestinationAlpha()
    {
        Rlgl.SetBlendFactorsSeparate(GlZero, GlDstAlpha, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawRectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Whether the window's colour buffer keeps alpha: writes half alpha into a corner, multiplies by it and
    /// reads the corner back. Drawn into the back buffer before the first frame clears it.
    /// </summary>
    private static bool AlphaChannelWorks()
    {
        Raylib.ClearBackground(Color.White);
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.SetBlendFactorsSeparate(GlZero, GlOne, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawRectangle(0, 0, 8, 8, new Color(0, 0, 0, 128));
        Raylib.EndBlendMode();
        Rlgl.ColorMask(true, true, true, true);
        MultiplyByDestinationAlpha();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixel = Raylib.GetImageColor(image, 2, 2);
        Raylib.UnloadImage(image);
        Raylib.ClearBackground(Color.Black);
        return pixel.R is > 100 and < 160;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Sorts the three so the longest comes first.</summary>
    private static void Order(ref Vector3 a, ref Vector3 b, ref Vector3 c)
    {
        if (b.LengthSquared() > a.LengthSquared()) (a, b) = (b, a);
        if (c.LengthSquared() > b.LengthSquared()) (b, c) = (c, b);
        if (b.LengthSquared() > a.LengthSquared()) (a, b) = (b, a);
    }

    /// <summary>
    /// The square from -1 to 1 in the ground plane, two triangles; the fragment stage shapes the blob in it (see
    /// <see cref="FragmentSource"/>), so a blob costs four corners and two triangles, however small it is on screen.
    /// </summary>
    private static Mesh BuildSquare()
    {
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var i = mesh.IndicesAs<ushort>();
        v[0] = new Vector3(-1f, 0f, -1f);
        v[1] = new Vector3(1f, 0f, -1f);
        v[2] = new Vector3(1f, 0f, 1f);
        v[3] = new Vector3(-1f, 0f, 1f);
        // Counter-clockwise seen from above in the native (right-handed) frame.
        i[0] = 0; i[1] = 2; i[2] = 1;
        i[3] = 0; i[4] = 3; i[5] = 2;
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (!Works) return;
        buffer.Dispose();
        Raylib.UnloadMesh(square);
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        Raylib.UnloadShader(shader);
    }
}
