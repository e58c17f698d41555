using System.Globalization;
using System.Text;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Desktop.Saves;

/// <summary>
/// <c>--trace-saves FILE</c>: appends every save moment the writer starts to put on disk, as <c>harvester save dump</c>
/// would print it but on one line, with the game's live coin balance as <c>"coinBalance"</c> once a level has loaded
/// it. The line is taken on the main thread when the moment is (so it is exactly that moment) and written when the
/// writer starts on it; a moment replaced by a newer one before the writer took it is never written, and never
/// traced. After a crash the stores on disk must equal one of the last two lines (the moment being written, or the
/// one before it) and hold that moment's balance; <c>tools/killtest.sh</c> checks exactly that.
/// </summary>
internal sealed class SaveTrace : IDisposable
{
    private readonly Engine engine;
    private readonly FileStream stream;
    private readonly ILog log;
    private readonly object gate = new();
    private readonly Queue<(long Moment, string Line)> taken = new();
    private bool failed;
    private string? failure;

    private SaveTrace(Engine engine, FileStream stream, ILog log)
    {
        this.engine = engine;
        this.stream = stream;
        this.log = log;
    }

    /// <summary>Starts the trace; null (after a log line) when the file cannot be opened.</summary>
    public static SaveTrace? Attach(Engine engine, string path, ILog log)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot open the save trace {path}: {e.Message}; saves are not traced.");
            return null;
        }
        var trace = new SaveTrace(engine, stream, log);
        engine.Saves.Writing += trace.Take;
        engine.Saves.WriteStarting += trace.Write;
        engine.SetExtension(trace);
        log.Info($"Tracing every save moment to {path}.");
        return trace;
    }

    // Main thread: the moment as it will be written.
    private void Take(long moment)
    {
        string stores = SaveDump.ToJson(engine.Prefs, engine.ProtectedPrefs, indented: false);
        if (engine.Wallet.IsKept)
        {
            int balance = engine.Wallet.Balance;
            stores = stores[..^1] + ",\"coinBalance\":" + balance.ToString(CultureInfo.InvariantCulture) + "}";
        }
        lock (gate)
        {
            // Once this moment is taken the writer can start no older one than the one before it.
            while (taken.TryPeek(out var old) && old.Moment < moment - 1) taken.Dequeue();
            taken.Enqueue((moment, stores));
            if (failure is not null)
            {
                log.Error(failure);
                failure = null;
            }
        }
    }

    // The writer's thread: the moment it starts on, which replaced every older one still waiting.
    private void Write(long moment)
    {
        string? line = null;
        lock (gate)
        {
            while (taken.TryPeek(out var next) && next.Moment <= moment)
            {
                taken.Dequeue();
                if (next.Moment == moment) line = next.Line;
            }
            if (failed || line is null) return;
            try
            {
                // Flushed to the operating system at once: a killed process keeps what it handed over.
                stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
                stream.Flush();
            }
            catch (IOException e)
            {
                failed = true;
                failure = $"The save trace {stream.Name} cannot be written ({e.Message}); tracing stops."; // logged by the main thread
            }
        }
    }

    public void Dispose()
    {
        engine.Saves.Writing -= Take;
        engine.Saves.WriteStarting -= Write;
        lock (gate) stream.Dispose();
    }
}
