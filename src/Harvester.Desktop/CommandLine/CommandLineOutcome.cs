namespace Harvester.Desktop.CommandLine;

/// <summary>What the command line asks for; the app acts on it.</summary>
public abstract record CommandLineOutcome;

/// <summary>Start the game, in a window or headless.</summary>
public sealed record RunGame(LaunchOptions Options) : CommandLineOutcome;

/// <summary>Print the saved stores of a data directory (null: the default one).</summary>
public sealed record DumpSaves(string? DataDirectory) : CommandLineOutcome;

/// <summary>Text the user asked for (help, version), printed to standard output; exit code 0.</summary>
public sealed record ShowText(string Text) : CommandLineOutcome;

/// <summary>The command line is wrong: one line for standard error; exit code 2.</summary>
public sealed record UsageError(string Message) : CommandLineOutcome;
