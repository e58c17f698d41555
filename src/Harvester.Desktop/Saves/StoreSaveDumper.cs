using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Desktop.Saves;

/// <summary>Prints both stores of a data directory as JSON, protected values decoded; opens them read-only.</summary>
internal sealed class StoreSaveDumper : ISaveDumper
{
    public int Dump(string dataDirectory, TextWriter output, TextWriter error)
    {
        if (!Directory.Exists(dataDirectory))
        {
            HarvesterApp.Say(error, $"no saved game in '{dataDirectory}' (the folder does not exist).");
            return 1;
        }
        // Store warnings (a damaged file, say) go to standard error so that standard output stays plain JSON.
        using var log = new DebugLog(null, echoToStandardError: true, consoleWriter: error);
        output.WriteLine(SaveDump.FromDirectory(dataDirectory, log));
        return 0;
    }
}
