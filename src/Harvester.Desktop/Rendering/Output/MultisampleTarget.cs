using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.Output;

/// <summary>
/// Where the scene is drawn when anti-aliasing is on: a frame buffer with several samples per pixel, the size of
/// the window, resolved into the window at the end of the scene so the screens over it stay crisp and cost one
/// sample. Rebuilt when the window changes size. Drawing goes straight to the window when the driver refuses it.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private readonly GlFunctions gl;
    private readonly ILog log;
    private uint framebuffer;
    private uint color;
    private uint depth;
    private int width;
    private int height;
    private bool failed;

    public MultisampleTarget(GlFunctions gl, int samples, ILog log)
    {
        this.gl = gl;
        this.log = log;
        Samples = samples;
    }

    public int Samples { get; }

    /// <summary>Directs drawing into the target; false (drawing stays on the window) when it cannot be made.</summary>
    public bool Begin(int renderWidth, int renderHeight)
    {
        if (failed || renderWidth <= 0 || renderHeight <= 0) return false;
        if (renderWidth != width || renderHeight != height) Build(renderWidth, renderHeight);
        if (failed) return false;
        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(GlFunctions.Framebuffer, framebuffer);
        return true;
    }

    /// <summary>Averages the samples into the window's picture and directs drawing back to the window.</summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(GlFunctions.ReadFramebuffer, framebuffer);
        gl.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        gl.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    private void Build(int w, int h)
    {
        Release();
        width = w;
        height = h;
        uint id;
        gl.GenFramebuffers(1, &id);
        framebuffer = id;
        gl.BindFramebuffer(GlFunctions.Framebuffer, framebuffer);
        gl.GenRenderbuffers(1, &id);
        color = id;
        gl.BindRenderbuffer(GlFunctions.Renderbuffer, color);
        gl.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, Samples, GlFunctions.Rgba8, w, h);
        gl.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.ColorAttachment0, GlFunctions.Renderbuffer, color);
        gl.GenRenderbuffers(1, &id);
        depth = id;
        gl.BindRenderbuffer(GlFunctions.Renderbuffer, depth);
        gl.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, Samples, GlFunctions.DepthComponent24, w, h);
        gl.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.DepthAttachment, GlFunctions.Renderbuffer, depth);
        bool complete = gl.CheckFramebufferStatus(GlFunctions.Framebuffer) == GlFunctions.FramebufferComplete;
        gl.BindRenderbuffer(GlFunctions.Renderbuffer, 0);
        gl.BindFramebuffer(GlFunctions.Framebuffer, 0);
        if (complete) return;
        log.Warning($"The driver refused a {Samples}x anti-aliased frame buffer of {w}x{h}; drawing without anti-aliasing.");
        Release();
        failed = true;
    }

    private void Release()
    {
        uint id;
        if (color != 0) { id = color; gl.DeleteRenderbuffers(1, &id); color = 0; }
        if (depth != 0) { id = depth; gl.DeleteRenderbuffers(1, &id); depth = 0; }
        if (framebuffer != 0) { id = framebuffer; gl.DeleteFramebuffers(1, &id); framebuffer = 0; }
        width = height = 0;
    }

    public void Dispose() => Release();
}
