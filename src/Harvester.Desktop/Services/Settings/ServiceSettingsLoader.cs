/*
 * Builds one immutable settings record by passing it through stages, each returning either the
 * record it got or a changed copy. Load starts from the defaults, then runs the file stage and the
 * environment stage, so a later stage wins. Both stages work from the Entries table and hand each
 * value to Apply, which trims, checks, logs and sets it. Bad input that the stages recognise costs
 * a warning, and the value from the earlier stage stays.
 */
using System.Text.Json;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Services.Settings;

/// <summary>
/// Reads the service settings: built-in defaults, overridden by an optional settings.json in the data
/// directory, overridden by environment variables. Log lines name where a value came from, never the value.
/// </summary>
public static class ServiceSettingsLoader
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a few lines; anything far larger is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Each row ties a JSON name and an environment variable to the property they set, so a new
    /// setting needs a row here as well as its property. Rows without a check accept any text.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        new("adAppKey", "HARVESTER_AD_APP_KEY", "the ad application key", static (s, v) => s with { AdAppKey = v }),
        new("attributionDevKey", "HARVESTER_ATTRIBUTION_DEV_KEY", "the attribution developer key", static (s, v) => s with { AttributionDevKey = v }),
        new("attributionAppId", "HARVESTER_ATTRIBUTION_APP_ID", "the attribution app id", static (s, v) => s with { AttributionAppId = v }),
        new("timeServiceUri", "HARVESTER_TIME_SERVICE_URI", "the internet time address", static (s, v) => s with { TimeServiceUri = v }, IsWebAddress),
        new("privacyPolicyUri", "HARVESTER_PRIVACY_POLICY_URI", "the privacy policy address", static (s, v) => s with { PrivacyPolicyUri = v }, IsWebAddress),
        new("termsUri", "HARVESTER_TERMS_URI", "the terms of use address", static (s, v) => s with { TermsUri = v }, IsWebAddress),
    ];

    public static ServiceSettings Load(string dataDirectory, Func<string, string?> environment, ILog log)
    {
        var settings = new ServiceSettings();
        settings = ApplyFile(settings, Path.Combine(dataDirectory, FileName), log);
        return ApplyEnvironment(settings, environment, log);
    }

    /// <summary>
    /// A missing file is normal and passes without a log line. An unreadable, oversized or
    /// malformed one returns the settings untouched, so the environment stage still runs.
    /// </summary>
    private static ServiceSettings ApplyFile(ServiceSettings settings, string path, ILog log)
    {
        if (!File.Exists(path)) return settings;
        JsonDocument document;
        try
        {
            // The length is tested before the bytes are loaded, so a huge file never reaches
            // memory. Exactly 65536 bytes still passes. The test sits inside the try because
            // reading the length can itself fail, for instance when the file has just vanished.
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                log.Warning($"{FileName} is larger than {MaxFileBytes / 1024} KiB and is not read; the service settings keep their defaults.");
                return settings;
            }
            document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"{FileName} cannot be read ({e.Message}); the service settings keep their defaults.");
            return settings;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{FileName} must hold one JSON object; the service settings keep their defaults.");
                return settings;
            }
            // One bad member is skipped without losing the others. A name given twice is applied
            // twice, so the last acceptable value stays.
            foreach (var member in document.RootElement.EnumerateObject())
            {
                var entry = Find(member.Name);
                if (entry is null)
                {
                    log.Warning($"{FileName}: unknown setting \"{member.Name}\" is ignored (known: {KnownNames()}).");
                    continue;
                }
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    log.Warning($"{FileName}: \"{member.Name}\" must be a text; it is ignored.");
                    continue;
                }
                settings = Apply(settings, entry, member.Value.GetString()!, FileName, log);
            }
        }
        return settings;
    }

    private static ServiceSettings ApplyEnvironment(ServiceSettings settings, Func<string, string?> environment, ILog log)
    {
        foreach (var entry in Entries)
        {
            string? value = environment(entry.Variable);
            // An empty variable counts as unset, as shells make it easy to leave one empty by accident.
            if (string.IsNullOrWhiteSpace(value)) continue;
            settings = Apply(settings, entry, value, entry.Variable, log);
        }
        return settings;
    }

    /// <summary>
    /// A refused value leaves what the earlier source set: with a valid termsUri in the file and
    /// "example" in HARVESTER_TERMS_URI, the file's address remains. When both sources are
    /// accepted, both are logged and the later line names the one in effect.
    /// </summary>
    private static ServiceSettings Apply(ServiceSettings settings, Entry entry, string value, string source, ILog log)
    {
        value = value.Trim();
        if (entry.Check is not null && !entry.Check(value))
        {
            log.Warning($"{source}: {entry.Description} must be an absolute http or https address; it is ignored.");
            return settings;
        }
        log.Info($"Service settings: {entry.Description} comes from {source}.");
        return entry.Set(settings, value);
    }

    /// <summary>
    /// The match is exact and case-sensitive: "termsUri" is found, "TermsUri" gives null and is
    /// reported as unknown.
    /// </summary>
    private static Entry? Find(string name)
    {
        foreach (var e in Entries)
        {
            if (e.Name == name) return e;
        }
        return null;
    }

    private static string KnownNames() => string.Join(", ", Array.ConvertAll(Entries, e => e.Name));

    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Set must return a changed copy, since the record it receives cannot be altered. Apply's
    /// refusal message speaks of a web address, so another kind of Check would need its own
    /// wording.
    /// </summary>
    private sealed record Entry(string Name, string Variable, string Description, Func<ServiceSettings, string, ServiceSettings> Set, Func<string, bool>? Check = null);
}
