using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Diagnostics;

/// <summary>Where an escaped error is caught: the report is written and one line on standard error says where.</summary>
public static class CrashWatch
{
    /// <summary>Writes the report of <paramref name="e"/>, logs the error and tells standard error in one line.</summary>
    public static void Report(CrashReport crash, Exception e, string thread, ILog log, TextWriter error)
    {
        string? path = crash.Write(e, thread, out string problem);
        log.Error($"The game stopped on an error: {e}");
        string what = OneLine($"{e.GetType().Name}: {e.Message}").TrimEnd('.', ' ');
        string where = path is not null ? $"a crash report is in {path}" : $"no crash report could be written ({OneLine(problem)})";
        if (path is not null) log.Info($"Crash report written to {path}.");
        else log.Error($"The crash report could not be written: {problem}");
        try
        {
            // What came from outside (a path, a message) cannot break the line or reach the terminal raw.
            error.WriteLine("harvester: " + LogText.ForLine($"the game stopped on an error: {what}; {where}."));
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // Standard error gone: the report and the log still hold it.
        }
    }

    /// <summary>
    /// Until disposed, an error that escapes any other thread (which ends the process) leaves a report as well.
    /// </summary>
    public static IDisposable OtherThreads(CrashReport crash, ILog log, TextWriter error)
    {
        UnhandledExceptionEventHandler handler = (_, args) =>
        {
            if (args.ExceptionObject is Exception e) Report(crash, e, Thread.CurrentThread.Name ?? $"thread {Environment.CurrentManagedThreadId}", log, error);
        };
        AppDomain.CurrentDomain.UnhandledException += handler;
        return new Unhook(handler);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private sealed class Unhook(UnhandledExceptionEventHandler handler) : IDisposable
    {
        public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= handler;
    }
}
