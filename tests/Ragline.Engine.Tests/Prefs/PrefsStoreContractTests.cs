/*
 * Holds the memory store and the file store to the same behaviour. Each theory gets a kind from
 * Stores, lets Open build that store, and then uses it only through IPrefsStore, so a difference
 * between the two shows up as one failing case. File stores are collected in a list so that
 * Dispose can close them. The last test instead covers the static PlayerPrefs, whose store it
 * swaps and puts back.
 */
using Ragline.Engine.Prefs;

namespace Ragline.Engine.Tests.Prefs;

/// <summary>What every store must do, run against the memory store and the file store alike.</summary>
public sealed class PrefsStoreContractTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<FilePrefsStore> opened = new();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    public void Dispose()
    {
        // Stores are closed before the folder goes, because closing one can still write pending
        // changes into it.
        opened.ForEach(s => s.Dispose());
        dir.Dispose();
    }

    private IPrefsStore Open(string kind)
    {
        if (kind == "memory")
            return new MemoryPrefsStore();
        var store = new FilePrefsStore(dir.Path);
        opened.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Absent_keys_read_as_the_given_default(string kind)
    {
        IPrefsStore s = Open(kind);
        Assert.Equal(-1, s.GetInt("Weapon3", -1));
        Assert.Equal(2.5f, s.GetFloat("Volume", 2.5f));
        Assert.Equal("1990:1:1:0", s.GetString("DailyRewardDay", "1990:1:1:0"));
        // Without a given default, an int reads as 0 and a string as empty, not null.
        Assert.Equal(0, s.GetInt("Nothing"));
        Assert.Equal("", s.GetString("Nothing"));
        Assert.False(s.HasKey("Nothing"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_holds_one_type_and_other_types_read_as_default(string kind)
    {
        IPrefsStore s = Open(kind);
        s.SetInt("K", 7);
        Assert.Equal(7, s.GetInt("K", -1));
        Assert.Equal(9f, s.GetFloat("K", 9f));
        Assert.Equal("d", s.GetString("K", "d"));

        // Setting another type replaces the entry: the 7 is gone, not kept beside the string.
        s.SetString("K", "seven");
        Assert.Equal(-1, s.GetInt("K", -1));
        Assert.Equal("seven", s.GetString("K"));
        Assert.True(s.HasKey("K"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKey_and_DeleteAll_bring_back_defaults(string kind)
    {
        IPrefsStore s = Open(kind);
        s.SetInt("A", 1);
        s.SetFloat("B", 2f);
        s.DeleteKey("A");
        // Deleting a key that does not exist must pass quietly.
        s.DeleteKey("missing");
        Assert.False(s.HasKey("A"));
        Assert.Equal(5, s.GetInt("A", 5));
        Assert.True(s.HasKey("B"));

        s.DeleteAll();
        Assert.False(s.HasKey("B"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Null_keys_and_values_are_rejected(string kind)
    {
        IPrefsStore s = Open(kind);
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null!));
        // The key is valid here, so the exception can only come from the null value.
        Assert.Throws<ArgumentNullException>(() => s.SetString("K", null!));
    }

    [Fact]
    public void PlayerPrefs_forwards_to_the_store_in_use_and_returns_the_previous_one()
    {
        var first = new MemoryPrefsStore();
        var second = new MemoryPrefsStore();
        IPrefsStore original = PlayerPrefs.Use(first);
        try
        {
            PlayerPrefs.SetInt("UserCoin", 10);
            // Use hands back the store it replaces. After the swap the coins read as 0 through
            // PlayerPrefs, while the 10 stays in the first store, so nothing is copied across.
            Assert.Same(first, PlayerPrefs.Use(second));
            Assert.Equal(0, PlayerPrefs.GetInt("UserCoin"));
            Assert.Equal(10, first.GetInt("UserCoin"));
        }
        finally
        {
            // The store in use is static, so it is put back even when an assertion fails.
            PlayerPrefs.Use(original);
        }
    }
}
