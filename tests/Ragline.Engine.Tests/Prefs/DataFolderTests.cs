/*
 * Checks what DataFolder.Prepare reports for a usable and an unusable path, and how a store made
 * by FilePrefsStore.InMemory treats the folder it reads from. Every test gets its own instance and
 * so its own TempDir, builds the folder state it needs there, and then compares the result with
 * what is really on the disk. Dispose undoes permission changes before the folder is removed.
 */
using Ragline.Engine.Prefs;

namespace Ragline.Engine.Tests.Prefs;

/// <summary>The data folder of a new account, of a folder that cannot be written, and the saves kept in memory then.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose()
    {
        // SetUnixFileMode is not supported on Windows, so the folder is deleted directly there.
        // Elsewhere the owner's full rights come back first, because a folder left without its
        // write bit could keep its contents from being deleted.
        if (OperatingSystem.IsWindows()) { dir.Dispose(); return; }
        foreach (var d in Directory.GetDirectories(dir.Path, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        dir.Dispose();
    }

    [Fact]
    public void A_missing_folder_is_made_with_its_parents_and_left_clean()
    {
        string path = Path.Combine(dir.Path, "home", ".config", DataFolder.FolderName);

        var folder = DataFolder.Prepare(path);

        Assert.True(folder.IsWritable, folder.Problem);
        Assert.Equal(path, folder.Path);
        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFileSystemEntries(path));
    }

    public static TheoryData<string> Unusable => new() { "a file in the way", "a read-only folder" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_folder_that_cannot_be_written_is_named_once_with_the_way_out(string why)
    {
        string path;
        if (why == "a file in the way")
        {
            // A plain file as a parent makes creating the folder fail for any user, whatever their
            // rights.
            File.WriteAllText(dir.File("blocker"), "");
            path = Path.Combine(dir.Path, "blocker", "Ragline");
        }
        else
        {
            // the superuser writes through any mode bits; the file in the way stands for this case there
            if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows()) return;
            path = Path.Combine(dir.Path, "locked");
            Directory.CreateDirectory(path);
            // Read and execute without write: the folder can be entered and listed, but no file
            // can be created in it.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        var folder = DataFolder.Prepare(path);

        Assert.False(folder.IsWritable);
        Assert.Contains(path, folder.Problem);
        Assert.Contains("--data-dir", folder.Problem);
        Assert.DoesNotContain('\n', folder.Problem!);
    }

    [Fact]
    public void A_store_kept_in_memory_reads_the_saves_and_never_touches_the_folder()
    {
        using (var before = new FilePrefsStore(dir.Path))
        {
            // There is no Save call here; closing the store at the end of the block puts the 250
            // on the disk.
            before.SetInt("Coin", 250);
        }
        string saved = File.ReadAllText(dir.File(FilePrefsStore.FileName));
        const string reason = "the folder is read-only";

        var store = FilePrefsStore.InMemory(dir.Path, reason);
        Assert.Equal(250, store.GetInt("Coin"));
        store.SetInt("Coin", 300);
        // A long frame, an explicit save and closing are three ways a change normally reaches the
        // disk. The file comparison below shows that none of them wrote the 300, which still reads
        // back from memory after Dispose.
        store.Tick(60f);
        store.Save();
        store.Dispose();

        Assert.Equal(300, store.GetInt("Coin"));
        Assert.True(store.KeptInMemory);
        Assert.Equal(reason, ((IPrefsStore)store).NotSavedReason);
        Assert.Equal(saved, File.ReadAllText(dir.File(FilePrefsStore.FileName)));
        Assert.Equal(new[] { FilePrefsStore.FileName }, dir.Names());
    }

    [Fact]
    public void Saves_that_cannot_be_read_in_a_folder_kept_read_only_are_left_where_they_are()
    {
        File.WriteAllText(dir.File(FilePrefsStore.FileName), "{ not json");

        var store = FilePrefsStore.InMemory(dir.Path, "read-only");

        Assert.Equal(0, store.GetInt("Coin"));
        // The ordinary constructor would rename such a file; the unchanged listing shows that the
        // in-memory store did not.
        Assert.Equal(new[] { FilePrefsStore.FileName }, dir.Names());
        Assert.Null(((IPrefsStore)new MemoryPrefsStore()).NotSavedReason);
        using var fine = new FilePrefsStore(Path.Combine(dir.Path, "fine"));
        Assert.Null(((IPrefsStore)fine).NotSavedReason);
    }
}
