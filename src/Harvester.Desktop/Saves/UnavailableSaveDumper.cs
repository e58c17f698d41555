namespace Harvester.Desktop.Saves;

/// <summary>
/// Stand-in until the saved stores exist in the platform layer: says so and fails. Replace it in
/// <see cref="Program"/> with a dumper that opens the stores and prints their JSON.
/// </summary>
public sealed class UnavailableSaveDumper : ISaveDumper
{
    public int Dump(string dataDirectory, TextWriter output, TextWriter error)
    {
        error.WriteLine("harvester: save dump is not available in this build");
        return ExitCodes.Failure;
    }
}
