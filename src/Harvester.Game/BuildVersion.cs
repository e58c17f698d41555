using System.Reflection;

namespace Harvester.Game;

/// <summary>
/// The game's version, set once in the build properties, and the commit it was built from when the build
/// came from a checkout (the SDK appends it to the informational version as "+sha").
/// </summary>
public sealed record BuildVersion(string Version, string? Commit)
{
    private const int ShortCommitLength = 7;

    /// <summary>This build's version, read from the assembly the build stamped.</summary>
    public static BuildVersion Current { get; } = FromAssembly(typeof(BuildVersion).Assembly);

    /// <summary>"1.2.0 (commit 4c78c9c)", or "1.2.0" for a build from a source archive.</summary>
    public string Text => Commit is null ? Version : $"{Version} (commit {Commit})";

    /// <summary>The short form the menus show in a corner: "v1.2.0 4c78c9c".</summary>
    public string Label => Commit is null ? "v" + Version : $"v{Version} {Commit}";

    public static BuildVersion FromAssembly(Assembly assembly)
    {
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return Parse(informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0");
    }

    /// <summary>Reads "1.2.0+4c78c9c1302954e6..." (or "1.2.0" alone); the commit is kept to its short form.</summary>
    public static BuildVersion Parse(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return new BuildVersion(informational.Trim(), null);
        string version = informational[..plus].Trim();
        string metadata = informational[(plus + 1)..].Trim();
        // Only a hexadecimal commit id is a commit; other build metadata stays out of the short label.
        bool isCommit = metadata.Length > 0 && metadata.All(Uri.IsHexDigit);
        if (!isCommit) return new BuildVersion(informational.Trim(), null);
        return new BuildVersion(version, metadata.Length > ShortCommitLength ? metadata[..ShortCommitLength] : metadata);
    }
}
