using System.Buffers;
using System.Text.Json;
using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// <c>save.journal</c>: one save moment of both stores, written whole before either store file when both change
/// in the same moment, and removed once both are written. A process killed between the two store files leaves
/// the journal, and the next open takes both stores from it, so the files on disk never mix two moments.
/// </summary>
/// <remarks>File form: <c>{"version": 1, "prefs.json": {...}, "protected.json": {...}}</c>, each member the
/// store file's own content.</remarks>
internal sealed class SaveJournal
{
    public const string FileName = "save.journal";
    private const int FormatVersion = 1;

    private readonly ILog log;
    private readonly StoreDisk disk;
    private readonly SaveFailures failures;

    internal SaveJournal(string directory, ILog log, StoreDisk? disk = null, SaveFailures? failures = null)
    {
        this.log = log;
        this.disk = disk ?? StoreDisk.Real;
        this.failures = failures ?? new SaveFailures();
        DirectoryPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(DirectoryPath, FileName);
        TempPath = FilePath + ".tmp";
    }

    internal string DirectoryPath { get; }
    internal string FilePath { get; }
    internal string TempPath { get; }

    /// <summary>Why the last write failed, for the player; null after a success.</summary>
    internal string? FailureReason { get; private set; }

    /// <summary>The two halves of an unfinished save moment.</summary>
    internal sealed record Moment(byte[] Prefs, byte[] Protected);

    /// <summary>Reads a journal left by an interrupted save; null when there is none. An unreadable journal (it is
    /// renamed into place whole, so only outside damage makes one) is set aside with a log line.</summary>
    internal Moment? Load(bool readOnly)
    {
        if (!readOnly && File.Exists(TempPath)) StoreFile.TryDelete(TempPath); // a journal never finished: the files stand
        if (!File.Exists(FilePath)) return null;

        string problem;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > 2 * StoreFile.MaxFileBytes)
            {
                problem = $"{info.Length} bytes, far too large";
            }
            else if (TryParse(File.ReadAllBytes(FilePath), out var moment, out problem))
            {
                log.Info($"Saves: {FilePath} holds a save moment that was not finished; both stores are taken from it" +
                    (readOnly ? " (read-only: nothing changed on disk)." : " and written at the next save."));
                return moment;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
        }
        log.Warning($"Saves: {FilePath} is unreadable ({problem}); {StoreFile.SetAside(FilePath, readOnly)}; the store files are used as they are.");
        return null;
    }

    internal static bool TryParse(byte[] content, out Moment? moment, out string problem)
    {
        moment = null;
        try
        {
            using var document = JsonDocument.Parse(content, StorageText.ReaderOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version))
            {
                problem = "wrong shape: not an object with a \"version\" number";
                return false;
            }
            if (version != FormatVersion)
            {
                problem = $"format version {version}, this build reads version {FormatVersion}";
                return false;
            }
            if (!root.TryGetProperty(PrefStore.FileName, out var prefs) || prefs.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(ProtectedPrefStore.FileName, out var protectedPart) || protectedPart.ValueKind != JsonValueKind.Object)
            {
                problem = $"wrong shape: no \"{PrefStore.FileName}\" and \"{ProtectedPrefStore.FileName}\" objects";
                return false;
            }
            var prefsBytes = JsonSerializerBytes(prefs);
            var protectedBytes = JsonSerializerBytes(protectedPart);
            // Both halves must be store files that load, or the journal is worth nothing.
            if (!PrefStore.IsReadableContent(prefsBytes, out problem) || !ProtectedPrefStore.IsReadableContent(protectedBytes, out problem))
            {
                problem = "a half that is not a store file: " + problem;
                return false;
            }
            moment = new Moment(prefsBytes, protectedBytes);
            problem = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON: {e.Message}";
            return false;
        }
        catch (InvalidOperationException e)
        {
            problem = $"not valid text: {e.Message}";
            return false;
        }
    }

    private static byte[] JsonSerializerBytes(JsonElement element) => System.Text.Encoding.UTF8.GetBytes(element.GetRawText());

    /// <summary>Writes the moment atomically (temporary file, flush to disk, rename). Logs the first failure of each
    /// kind; never throws for I/O trouble.</summary>
    internal bool Save(ReadOnlySpan<byte> prefs, ReadOnlySpan<byte> protectedContent)
    {
        var buffer = new ArrayBufferWriter<byte>(prefs.Length + protectedContent.Length + 96);
        using (var writer = new Utf8JsonWriter(buffer, StorageText.WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WritePropertyName(PrefStore.FileName);
            writer.WriteRawValue(prefs, skipInputValidation: true);
            writer.WritePropertyName(ProtectedPrefStore.FileName);
            writer.WriteRawValue(protectedContent, skipInputValidation: true);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);

        try
        {
            disk.Replace(FilePath, buffer.WrittenSpan, log);
            FailureReason = null;
            int failed = failures.Succeeded();
            if (failed > 0) log.Info($"Saves: wrote {FilePath} after {failed} failed attempt{(failed == 1 ? "" : "s")}.");
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            StoreFile.TryDelete(TempPath);
            FailureReason = SaveFailures.Reason(e, FilePath);
            if (failures.Count(e))
            {
                log.Error($"Saves: could not write {FilePath} ({e.GetType().Name}: {e.Message}); " +
                    "both stores stay in memory and the save is tried again later.");
            }
            return false;
        }
    }

    /// <summary>Removes the journal once both store files hold its moment. False when it stays (it is then
    /// rewritten at every save, so it never holds an older moment than the files).</summary>
    internal bool Delete()
    {
        try
        {
            disk.Delete(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
