using System.Buffers;
using System.Text.Json;
using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// <c>save.journal</c>: one save moment of both stores, written whole before either store file when both change
/// in the same moment, and removed once both are written. A process killed between the two store files leaves
/// the journal, and the next open takes both stores from it, so the files on disk never mix two moments.
/// </summary>
/// <remarks>File form: <c>{"version": 1, "install": "...", "moment": N, "prefs.json": {...}, "protected.json": {...}}</c>,
/// each store member the store file's own content. "install" names the install key the moment was saved with (its
/// identity, never the key) and "moment" is the protected store's moment number the journal carries: a journal of
/// another install, or older than the protected file, does not belong and is set aside. Journals of older builds
/// have neither member; the protected store then judges them by their entries.</remarks>
internal sealed class SaveJournal : SavedFile
{
    public const string FileName = "save.journal";
    private const int FormatVersion = 1;

    private static readonly WriteWords Words = new("wrote", "could not write", "both stores");

    internal SaveJournal(string directory, ILog log, StoreDisk? disk = null, SaveFailures? failures = null)
        : base(directory, FileName, "Saves", log, disk, failures)
    {
    }

    /// <summary>The two halves of an unfinished save moment, with the install and the moment number it carries
    /// (null in a journal of an older build).</summary>
    internal sealed record Moment(byte[] Prefs, byte[] Protected, string? Install = null, long? Number = null);

    /// <summary>Reads a journal left by an interrupted save; null when there is none. An unreadable journal (it is
    /// renamed into place whole, so only outside damage makes one) is set aside with a log line. Whether a readable
    /// one belongs to this install is the protected store's to judge: then <see cref="Taken"/> or
    /// <see cref="Refuse"/>.</summary>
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
                return moment;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
        }
        Log.Warning($"Saves: {FilePath} is unreadable ({problem}); {StoreFile.SetAside(FilePath, readOnly)}; the store files are used as they are.");
        return null;
    }

    /// <summary>The journal read by <see cref="Load"/> belongs: both stores are taken from it.</summary>
    internal void Taken(bool readOnly) =>
        Log.Info($"Saves: {FilePath} holds a save moment that was not finished; both stores are taken from it" +
            (readOnly ? " (read-only: nothing changed on disk)." : " and written at the next save."));

    /// <summary>The journal read by <see cref="Load"/> does not belong to this install's files: set aside, with a line
    /// saying why; the store files are used as they are.</summary>
    internal void Refuse(string why, bool readOnly) =>
        Log.Warning($"Saves: {FilePath} does not belong to these saves ({why}); {StoreFile.SetAside(FilePath, readOnly)}; the store files are used as they are.");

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
            string? install = root.TryGetProperty(InstallMember, out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
            long? number = root.TryGetProperty(MomentMember, out var n) && n.TryGetInt64(out long m) ? m : null;
            moment = new Moment(prefsBytes, protectedBytes, install, number);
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

    private const string InstallMember = "install";
    private const string MomentMember = "moment";

    private static byte[] JsonSerializerBytes(JsonElement element) => System.Text.Encoding.UTF8.GetBytes(element.GetRawText());

    /// <summary>Writes the moment atomically (temporary file, flush to disk, rename). Logs the first failure of each
    /// kind; never throws for I/O trouble.</summary>
    /// <param name="install">The identity of the install key the protected half is written with.</param>
    /// <param name="moment">The protected half's moment number.</param>
    internal bool Save(ReadOnlySpan<byte> prefs, ReadOnlySpan<byte> protectedContent, string install, long moment)
    {
        var buffer = new ArrayBufferWriter<byte>(prefs.Length + protectedContent.Length + 96);
        using (var writer = new Utf8JsonWriter(buffer, StorageText.WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteString(InstallMember, install);
            writer.WriteNumber(MomentMember, moment);
            writer.WritePropertyName(PrefStore.FileName);
            writer.WriteRawValue(prefs, skipInputValidation: true);
            writer.WritePropertyName(ProtectedPrefStore.FileName);
            writer.WriteRawValue(protectedContent, skipInputValidation: true);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);

        return Write(FilePath, buffer.WrittenSpan, Words);
    }

    /// <summary>Removes the journal once both store files hold its moment. False when it stays (it is then
    /// rewritten at every save, so it never holds an older moment than the files).</summary>
    internal bool Delete()
    {
        try
        {
            Disk.Delete(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
