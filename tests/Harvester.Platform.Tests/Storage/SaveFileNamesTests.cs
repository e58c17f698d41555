/*
 * Checks how SavedStores copes when something other than an ordinary file sits at one of its file
 * names, or when a flush fails. A test usually starts with SaveBeforePurchase, which leaves a good
 * save in a temporary folder, then plants the obstacle or a failing flush, opens the stores anew,
 * applies BuyRotation and saves. Loaded then opens the folder once more, so results are judged
 * from the disk and not from the stores that wrote them. Log checks go through Logged, which
 * relies on SaveBeforePurchase having set logStart.
 */
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Files;
using Harvester.Platform.Storage;
using Microsoft.Win32.SafeHandles;

namespace Harvester.Platform.Tests.Storage;

/// <summary>
/// What stands at a saved file's name is not always the file: a link to a file elsewhere, a folder, or a disk
/// whose flush fails. None of them is written through, none stops the saving, and none counts as saved.
/// </summary>
public sealed class SaveFileNamesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every inline name gets its
    /// own pair of folders and its own log.
    /// </summary>
    private readonly TemporaryDirectory dir = new();
    private readonly TemporaryDirectory elsewhere = new();
    private readonly MemoryLog log = new();
    private int logStart;

    /// <summary>The lines logged since the starting save.</summary>
    private List<(string Level, string Message)> Logged => log.Lines.Skip(logStart).ToList();

    public void Dispose()
    {
        dir.Dispose();
        elsewhere.Dispose();
    }

    /// <summary>A flush that fails with EIO while told to, for files, for the folder after a rename, or both.</summary>
    private sealed class FailingFlush : IFileFlush
    {
        /// <summary>
        /// Goes in as the second argument of IOException, which becomes the exception's HResult.
        /// </summary>
        private const int IoError = 5;

        /// <summary>
        /// Both switches can change while a StoreDisk already holds this object, which lets a test
        /// repair the disk under stores that are still open.
        /// </summary>
        public bool FilesFail { get; set; }
        public bool FolderFails { get; set; }

        public void Flush(SafeFileHandle file, string path)
        {
            if (FilesFail) throw new IOException($"{path} could not be flushed to the disk: Input/output error", IoError);
            OsFileFlush.Instance.Flush(file, path);
        }

        public void FlushDirectory(string directory)
        {
            if (FolderFails) throw new IOException($"the folder {directory} could not be flushed to the disk: Input/output error", IoError);
            OsFileFlush.Instance.FlushDirectory(directory);
        }
    }

    /// <summary>
    /// Each call builds new stores over the same folder and log, like another start of the game;
    /// without a disk given, flushes are real.
    /// </summary>
    private SavedStores Open(StoreDisk? disk = null) => SavedStores.Open(dir.Path, log, disk ?? StoreDisk.Real);

    /// <summary>A saved game with 1000 coins and blade rotation at level 1, saved twice so that every backup exists.</summary>
    private void SaveBeforePurchase()
    {
        var stores = Open();
        stores.ProtectedPrefs.SetInt("Coin", 999);
        stores.Prefs.SetInt("RotateSpeed", 1);
        Assert.True(stores.Save(urgent: true));
        stores.ProtectedPrefs.SetInt("Coin", 1000);
        // The second round has to change the plain store as well as the coins, so that both have a
        // new version to write and an earlier one to back up.
        stores.Prefs.SetInt("Sound", 1);
        Assert.True(stores.Save(urgent: true));
        logStart = log.Lines.Count;
    }

    /// <summary>Both stores change in one moment, so the journal is written too.</summary>
    private static void BuyRotation(SavedStores stores)
    {
        stores.ProtectedPrefs.SetInt("Coin", 700);
        stores.Prefs.SetInt("RotateSpeed", 2);
    }

    /// <summary>
    /// The default of -1 is a value no test saves, so a lost key can't pass for a stored one.
    /// </summary>
    private (int Coin, int Rotate) Loaded()
    {
        var stores = Open();
        return (stores.ProtectedPrefs.GetInt("Coin", -1), stores.Prefs.GetInt("RotateSpeed", -1));
    }

    /// <summary>
    /// LinkTarget describes the link itself without following it, and is null both for an ordinary
    /// file and for a name where nothing exists.
    /// </summary>
    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    [Theory]
    [InlineData("prefs.json.bak")]
    [InlineData("protected.json.bak")]
    [InlineData("prefs.json.tmp")]
    [InlineData("protected.json.tmp")]
    [InlineData("prefs.json.bak.tmp")]
    [InlineData("save.journal.tmp")]
    [InlineData("install.key.bak")]
    [InlineData("install.key.bak.tmp")]
    public void A_link_at_a_saved_file_name_is_never_written_through(string name)
    {
        SaveBeforePurchase();
        if (name == "install.key.bak") File.Delete(dir.File(name)); // so that the key's backup is written again
        string target = elsewhere.File("someone-elses-file");
        File.WriteAllText(target, "not the game's");
        // The name must be free before a link can be made there; File.Delete does nothing when the
        // file is absent.
        File.Delete(dir.File(name));
        File.CreateSymbolicLink(dir.File(name), target);

        var stores = Open();
        BuyRotation(stores);
        Assert.True(stores.Save(urgent: true));

        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Equal((700, 2), Loaded());
        Assert.False(IsLink(dir.File(name)), $"{name} is still a link");
        // A temporary name only has to be free of the link, and may be gone after the save. For
        // the others IsLink alone would also accept a missing file, so existence is checked too.
        if (!name.EndsWith(".tmp", StringComparison.Ordinal))
        {
            Assert.True(File.Exists(dir.File(name)), $"{name} was not written as a file of the game's own");
            Assert.Single(Logged, l => l.Message.Contains(dir.File(name) + " was a symbolic link"));
        }
    }

    [Fact]
    public void A_linked_store_is_read_but_written_back_as_a_file_of_the_games_own()
    {
        SaveBeforePurchase();
        string moved = elsewhere.File("prefs.json");
        File.Move(dir.File(PrefStore.FileName), moved);
        File.CreateSymbolicLink(dir.File(PrefStore.FileName), moved);
        // Kept to show later that saving left the link's target unchanged, byte for byte.
        byte[] outside = File.ReadAllBytes(moved);

        var stores = Open();
        Assert.Equal(1, stores.Prefs.GetInt("Sound", 0)); // read through the link
        BuyRotation(stores);
        Assert.True(stores.Save(urgent: true));

        Assert.Equal(outside, File.ReadAllBytes(moved));
        Assert.False(IsLink(dir.File(PrefStore.FileName)));
        Assert.Equal((700, 2), Loaded());
    }

    [Theory]
    [InlineData("install.key.bak")]
    [InlineData("save.journal")]
    [InlineData("prefs.json")]
    [InlineData("protected.json")]
    [InlineData("prefs.json.bak")]
    [InlineData("protected.json.bak")]
    [InlineData("prefs.json.tmp")]
    [InlineData("save.journal.tmp")]
    public void A_folder_in_a_saved_files_place_is_set_aside_and_saving_goes_on(string name)
    {
        SaveBeforePurchase();
        File.Delete(dir.File(name));
        Directory.CreateDirectory(dir.File(name));
        // A file inside lets the test tell a folder that was moved aside whole from one that was
        // emptied or made again.
        File.WriteAllText(Path.Combine(dir.File(name), "inside"), "kept");

        var stores = Open();
        BuyRotation(stores);
        Assert.True(stores.Save(urgent: true), string.Join("\n", log.Messages));
        Assert.Null(stores.Problem);

        Assert.Equal((700, 2), Loaded());
        // Assert.Single also returns its one match, so the folder's new path can be looked for in
        // the log message below.
        string aside = Assert.Single(Directory.GetDirectories(dir.Path, name + ".corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Single(Logged, l => l.Message.Contains(dir.File(name) + " is a folder") && l.Message.Contains(aside));
        Assert.DoesNotContain(Logged, l => l.Level == "error");
    }

    [Theory]
    [InlineData("the file's flush")]
    [InlineData("the folder's flush after the rename")]
    public void A_failed_flush_is_a_failed_save_said_once_kept_in_memory_and_retried(string failing)
    {
        SaveBeforePurchase();
        var flush = new FailingFlush { FilesFail = failing == "the file's flush", FolderFails = failing != "the file's flush" };
        var stores = Open(new StoreDisk(flush));
        // Read after opening, so that only the failing saves can account for a difference.
        var before = Directory.GetFiles(dir.Path).ToDictionary(p => p, File.ReadAllBytes);

        for (int frame = 0; frame < 50; frame++)
        {
            // Coins run from 700 down to 651 (700 - 49), so each frame brings a new change. From
            // frame 10 the plain store has one too, and every tenth frame, starting with 0, saves
            // urgently.
            stores.ProtectedPrefs.SetInt("Coin", 700 - frame);
            if (frame == 10) stores.Prefs.SetInt("RotateSpeed", 2);
            Assert.False(stores.Save(urgent: frame % 10 == 0));
        }
        Assert.NotNull(stores.Problem);
        Assert.True(stores.IsDirty);
        var errors = Logged.Where(l => l.Level == "error").ToList();
        Assert.True(errors.Count is >= 1 and <= 3, string.Join("\n", log.Messages)); // once per file, not once per save
        Assert.All(errors, l => Assert.Contains("flushed to the disk", l.Message));
        // Checked only when file flushes fail: a folder flush comes after the rename, when new
        // content may already stand at the final name.
        if (flush.FilesFail)
        {
            // Nothing that may not be on the disk was put in the place of a good file, nor copied over its backup.
            foreach (var (path, content) in before) Assert.Equal(content, File.ReadAllBytes(path));
            Assert.Equal((1000, 1), Loaded());
        }

        flush.FilesFail = flush.FolderFails = false;
        // Nothing is set again here, so what gets written can only come from memory. The loop
        // allows RetryFrames + 1 calls that aren't urgent, and stops early once the stores are
        // clean.
        for (int frame = 0; frame <= SavedStores.RetryFrames && stores.IsDirty; frame++) stores.Save(urgent: false);
        Assert.False(stores.IsDirty, string.Join("\n", log.Messages));
        Assert.Null(stores.Problem);
        // 651 is the coin count of the last failed frame, so the retry wrote the newest state and
        // not the one that failed first.
        Assert.Equal((651, 2), Loaded());
        Assert.Contains(log.Messages, m => m.Contains("failed attempt"));
    }
}
