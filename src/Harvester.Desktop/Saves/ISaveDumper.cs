namespace Harvester.Desktop.Saves;

/// <summary>Prints the saved stores of one data directory for <c>harvester save dump</c>.</summary>
public interface ISaveDumper
{
    /// <summary>Writes the dump to <paramref name="output"/>; problems go to <paramref name="error"/>. Returns the exit code.</summary>
    int Dump(string dataDirectory, TextWriter output, TextWriter error);
}
