using System.Runtime.InteropServices;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.Output;

/// <summary>
/// The few OpenGL calls the native library does not wrap (the renderer's name, multisampled render buffers),
/// taken from the function table the native library loaded for its own context. Null when the table is not
/// exported; callers then go without.
/// </summary>
internal sealed unsafe class GlFunctions
{
    public const uint Renderer = 0x1F01;
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;

    public delegate* unmanaged<uint, byte*> GetString;
    public delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

    private GlFunctions()
    {
    }

    /// <summary>Reads the table; call with the window's context current.</summary>
    public static GlFunctions? TryLoad()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
        var gl = new GlFunctions();
        nint p;
        if ((p = Find(library, "glGetString")) == 0) return null;
        gl.GetString = (delegate* unmanaged<uint, byte*>)p;
        if ((p = Find(library, "glGenFramebuffers")) == 0) return null;
        gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)p;
        if ((p = Find(library, "glDeleteFramebuffers")) == 0) return null;
        gl.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)p;
        if ((p = Find(library, "glBindFramebuffer")) == 0) return null;
        gl.BindFramebuffer = (delegate* unmanaged<uint, uint, void>)p;
        if ((p = Find(library, "glCheckFramebufferStatus")) == 0) return null;
        gl.CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)p;
        if ((p = Find(library, "glGenRenderbuffers")) == 0) return null;
        gl.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)p;
        if ((p = Find(library, "glDeleteRenderbuffers")) == 0) return null;
        gl.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)p;
        if ((p = Find(library, "glBindRenderbuffer")) == 0) return null;
        gl.BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)p;
        if ((p = Find(library, "glRenderbufferStorageMultisample")) == 0) return null;
        gl.RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)p;
        if ((p = Find(library, "glFramebufferRenderbuffer")) == 0) return null;
        gl.FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)p;
        if ((p = Find(library, "glBlitFramebuffer")) == 0) return null;
        gl.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)p;
        return gl;
    }

    /// <summary>The name the driver gives its renderer ("llvmpipe (LLVM 15.0.7, 256 bits)", a card's model), or "".</summary>
    public string RendererName()
    {
        byte* text = GetString(Renderer);
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>One more entry point of the native library's table by its name ("glTexParameteri"), or 0.</summary>
    public static nint Lookup(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) ? Find(library, name) : 0;

    // The native library keeps each entry point in an exported variable named after the call with a "glad_" prefix.
    private static nint Find(nint library, string name) =>
        NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
}
