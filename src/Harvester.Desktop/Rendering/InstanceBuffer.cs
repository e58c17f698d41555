using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// One vertex buffer of instance matrices kept for the whole run: a frame uploads all its instances at once and
/// each group draws a slice of it. (Drawing each group with its own matrices makes and frees a buffer per draw,
/// and the driver maps and unmaps memory for each.) It grows by half again when a frame needs more room.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    private uint buffer;
    private int capacity;
    private Matrix4x4[] staging = [];

    /// <summary>
    /// Puts this frame's instances (native matrices, as the native library's instanced draw takes them) into the
    /// buffer; slices of them are drawn with <see cref="Draw"/>.
    /// </summary>
    /// <param name="room">The most instances the caller's arrays hold (sized to the scene): the buffer makes room for as
    /// many at once, so it grows with the scene, not with each frame that brings a few more.</param>
    public void Upload(ReadOnlySpan<Matrix4x4> instances, int room)
    {
        int count = instances.Length;
        if (count == 0) return;
        if (count > capacity)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            capacity = Math.Max(Math.Max(count, room), Math.Max(256, capacity + capacity / 2));
            buffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
            staging = new Matrix4x4[capacity];
        }
        // The attribute reads a matrix column by column: the native layout's rows.
        for (int i = 0; i < count; i++) staging[i] = Matrix4x4.Transpose(instances[i]);
        fixed (Matrix4x4* p = staging) Rlgl.UpdateVertexBuffer(buffer, p, count * MatrixBytes, 0);
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of <paramref name="mesh"/> from <paramref name="first"/> on, with a
    /// shader whose per-instance matrix attribute sits at its model-matrix slot and that needs only the
    /// model-view-projection uniform. Inside 3D mode.
    /// </summary>
    public void Draw(in Mesh mesh, in Shader shader, int first, int count)
    {
        if (count <= 0 || buffer == 0) return;
        int attribute = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        int mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        Rlgl.EnableShader(shader.Id);
        if (mvp >= 0) Rlgl.SetUniformMatrix(mvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint column = 0; column < 4; column++)
        {
            uint slot = (uint)attribute + column;
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttribute(slot, 4, GlFloat, false, MatrixBytes, first * MatrixBytes + (int)column * 16);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // The mesh's other draws (one at a time, with another shader) must not read this buffer.
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.SetVertexAttributeDivisor((uint)attribute + column, 0);
            Rlgl.DisableVertexAttribute((uint)attribute + column);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        capacity = 0;
    }
}
