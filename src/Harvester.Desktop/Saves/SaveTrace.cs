using System.Globalization;
using System.Text;
using Harvester.Game.Economy;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Desktop.Saves;

/// <summary>
/// <c>--trace-saves FILE</c>: appends every save moment, as <c>harvester save dump</c> would print it but on one
/// line, just before the moment is written, with the game's live coin balance as <c>"coinBalance"</c> while a level
/// has loaded it. After a crash the stores on disk must equal one of the last two lines (the moment being written,
/// or the one before it) and hold that moment's balance; <c>tools/killtest.sh</c> checks exactly that.
/// </summary>
internal sealed class SaveTrace : IDisposable
{
    private readonly Engine engine;
    private readonly FileStream stream;
    private readonly ILog log;
    private bool failed;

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
        engine.Saves.Writing += trace.Write;
        engine.SetExtension(trace);
        log.Info($"Tracing every save moment to {path}.");
        return trace;
    }

    private void Write()
    {
        if (failed) return;
        try
        {
            // Flushed to the operating system at once: a killed process keeps what it handed over.
            string stores = SaveDump.ToJson(engine.Prefs, engine.ProtectedPrefs, indented: false);
            if (engine.Objects.FindFirst<CoinCountTextHandler>() is not null)
            {
                int balance = CoinCountTextHandler.coinCount;
                stores = stores[..^1] + ",\"coinBalance\":" + balance.ToString(CultureInfo.InvariantCulture) + "}";
            }
            stream.Write(Encoding.UTF8.GetBytes(stores + "\n"));
            stream.Flush();
        }
        catch (IOException e)
        {
            failed = true;
            log.Error($"The save trace {stream.Name} cannot be written ({e.Message}); tracing stops.");
        }
    }

    public void Dispose()
    {
        engine.Saves.Writing -= Write;
        stream.Dispose();
    }
}
