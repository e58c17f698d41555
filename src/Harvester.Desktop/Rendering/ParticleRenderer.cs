using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Particles;
using Harvester.Platform.Rendering;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Every live particle as a small tumbling cube in its colour, shrinking a little and fading out as it ages;
/// all of them in one instanced draw.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private static readonly Type ParticleSystemType = typeof(ParticleSystem);
    private const int CubeId = (int)PrimitiveMesh.Cube;

    private readonly InstanceBatches batch = new();

    /// <returns>Particles drawn.</returns>
    public int Draw(Engine engine, MeshLibrary meshes, Material material, in FrustumCuller view)
    {
        batch.Clear(CubeId + 1);
        var systems = engine.Objects.OfType(ParticleSystemType);
        int count = systems.Count;
        for (int s = 0; s < count; s++)
        {
            var system = (ParticleSystem)systems[s];
            if (!system.IsActiveAndEnabled || !system.SceneObject.IsAlive) continue;
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++) Add(in particles[i], i, view);
        }
        if (batch.CountOf(CubeId) == 0) return 0;
        Rlgl.DisableDepthMask();
        int drawn = batch.Draw(meshes, material);
        Rlgl.EnableDepthMask();
        return drawn;
    }

    private void Add(in Particle p, int index, in FrustumCuller view)
    {
        float life = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        float size = p.Size * (1f - 0.45f * life);
        if (size <= 0f || !view.MaySee(p.Position, size)) return;
        float alpha = p.Color.A * (1f - life * life);
        if (alpha <= 0.01f) return;
        // Each particle tumbles at its own rate, from its own start angle.
        float spin = index * 1.618f + p.Age * (5f + (index & 3));
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(spin, spin * 0.7f, index * 0.9f) * Matrix4x4.CreateTranslation(p.Position);
        batch.Add(CubeId, Handedness.ToNativeModelMatrix(world), p.Color with { A = alpha });
    }

    public void Dispose() => batch.Dispose();
}
