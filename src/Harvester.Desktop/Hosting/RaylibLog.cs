using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// Sends the native library's warnings and errors into our debug log (and so into harvester.log).
/// The native side hands over a printf format and its argument list, which the C library formats.
/// </summary>
internal static unsafe class RaylibLog
{
    public const TraceLogLevel Level = TraceLogLevel.Warning;

    private static ILog? target;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> format;
    private static bool installed;

    public static void Install(ILog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(Level);
        if (installed || !TryFindFormatter()) return;
        Raylib.SetTraceLogCallback(&OnMessage);
        installed = true;
    }

    /// <summary>Stops forwarding: the log of a finished run may already be closed.</summary>
    public static void Uninstall() => target = null;

    private static bool TryFindFormatter()
    {
        // Only where the C library's name is certain; elsewhere the native library prints on its own.
        string? library = OperatingSystem.IsLinux() ? "libc.so.6" : OperatingSystem.IsMacOS() ? "libSystem.B.dylib" : null;
        if (library is null || !NativeLibrary.TryLoad(library, out var handle)) return false;
        if (!NativeLibrary.TryGetExport(handle, "vsnprintf", out var function)) return false;
        format = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)function;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int written = format(buffer, size, text, args);
            string message = written < 0
                ? new string(text)
                : Encoding.UTF8.GetString(buffer, Math.Min(written, size - 1));
            var log = target;
            if (log is null) return;
            if (level >= (int)TraceLogLevel.Error) log.Error("raylib: " + message);
            else if (level == (int)TraceLogLevel.Warning) log.Warning("raylib: " + message);
            else log.Info("raylib: " + message);
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}
