/*
 * Turns one mesh into a lit, transparent-background picture in a single call. Render places a
 * camera from the mesh's bounds, draws offscreen, then builds the mipmaps. It keeps no state:
 * CropIcon calls it on first draw, holds the returned target and unloads it.
 */
using System.Numerics;
using Harvester.Desktop.Rendering.Models;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// Renders a model into a small texture with our lighting, seen from a little above and turned three
/// quarters, framed to fill the picture. Drawn large and filtered down through mipmaps, so its edges are smooth.
/// </summary>
internal static unsafe class CropIconRenderer
{
    public const int Size = 192;

    private const float FieldOfView = 28f;
    private static readonly Vector3 TowardSun = Vector3.Normalize(new Vector3(-0.5f, 0.9f, 0.7f));
    private static readonly Vector3 SunColor = new(1f, 0.96f, 0.88f);
    private static readonly Vector3 Ambient = new(0.5f, 0.52f, 0.56f);

    public static RenderTexture2D Render(Mesh mesh, MeshBounds bounds, LightingShader lighting)
    {
        var target = Raylib.LoadRenderTexture(Size, Size);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = lighting.Single;
        try
        {
            var centre = bounds.Centre;
            var half = bounds.HalfSize;
            // The largest half-extent plus an 8% margin; at half the field of view (14°) the
            // camera then stands about four radii away, so a half-extent of 0.5 gives 0.54 and
            // roughly 2.17.
            float radius = MathF.Max(half.Y, MathF.Max(half.X, half.Z)) * 1.08f;
            float distance = radius / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
            var eye = centre + Vector3.Normalize(new Vector3(0f, 0.42f, 1f)) * distance;
            var camera = new Camera3D(eye, centre, Vector3.UnitY, FieldOfView, CameraProjection.Perspective);

            lighting.SetLight(TowardSun, SunColor, Ambient);
            lighting.SetView(eye, Vector3.One, 1e5f, 2e5f);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // Must precede BeginMode3D, which builds its projection from these planes.
            Rlgl.SetClipPlanes(distance * 0.1f, distance * 4f);
            Raylib.BeginMode3D(camera);
            // System.Numerics applies the factors left to right, turning the mesh about its own
            // centre; the transpose gives raylib's column-vector layout.
            var turn = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(centre));
            Raylib.DrawMesh(mesh, material, turn);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        finally
        {
            // UnloadMaterial also unloads a non-default shader, which would destroy the shared
            // lighting shader.
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(material);
        }
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // The mipmap count was written to the local copy, so it is stored back.
        target.Texture = texture;
        return target;
    }
}
