/*
 * Runs the same checks on a MemorySettingsStore and on a SqliteSettingsStore in a fresh temporary
 * folder, using only ISettingsStore, so a difference between them shows up as one failing row. The
 * theory data holds names, and Open turns a name into a store, so each test creates and closes its
 * own. The using declaration closes the store at the end of the test, before Dispose removes the
 * folder beneath it.
 */
using Tumbledown.Engine.Storage;

namespace Tumbledown.Engine.Tests.Storage;

/// <summary>What every store must do the same way: the file store and the memory store alike.</summary>
public sealed class SettingsStoreContractTests : IDisposable
{
    readonly TempFolder folder = new();

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    ISettingsStore Open(string which) => which == "memory" ? new MemorySettingsStore() : SqliteSettingsStore.Open(folder.Path);

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void AbsentKeysGiveTheDefaultOfTheRead(string which)
    {
        using var store = Open(which);
        // Without a default from the caller, an absent int reads as 0 and an absent string as the
        // empty string, not null.
        Assert.Equal(0, store.GetInt("Coin"));
        Assert.Equal(20000, store.GetInt("Coin", 20000));
        Assert.Equal(45f, store.GetFloat("TimeShowAds", 45f));
        Assert.Equal("LEVEL0-DOLL0", store.GetString("ShopItemOwned", "LEVEL0-DOLL0"));
        Assert.Equal("", store.GetString("lang"));
        Assert.False(store.HasKey("Coin"));
    }

    /// <summary>
    /// Pairs both stores with the three kinds of value, which gives six rows.
    /// </summary>
    public static TheoryData<string, string> StoresAndKinds()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "memory", "sqlite" })
        {
            foreach (var written in new[] { "int", "float", "string" })
                data.Add(store, written);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StoresAndKinds))]
    public void AReadOfAnotherKindGivesTheDefault(string which, string written)
    {
        using var store = Open(which);
        switch (written)
        {
            case "int": store.SetInt("k", 7); break;
            case "float": store.SetFloat("k", 7f); break;
            default: store.SetString("k", "7"); break;
        }

        // The key exists whichever kind was written, yet only the read of that kind finds the
        // value; nothing is converted. With "int", GetInt gives 7, while GetFloat gives -1 and
        // GetString gives "none", although 7 could be shown as either.
        Assert.True(store.HasKey("k"));
        Assert.Equal(written == "int" ? 7 : -1, store.GetInt("k", -1));
        Assert.Equal(written == "float" ? 7f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(written == "string" ? "7" : "none", store.GetString("k", "none"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ALaterWriteOfAnotherKindReplacesTheValue(string which)
    {
        using var store = Open(which);
        store.SetInt("k", 1);
        store.SetString("k", "one");

        // A key holds one value over all kinds, so the string pushes out the int and this read
        // falls back to 0 instead of finding the old 1.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("one", store.GetString("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void KeysAreCaseSensitive(string which)
    {
        using var store = Open(which);
        store.SetInt("Sound", 0);

        // The default 1 differs from the stored 0, so each read shows whether it found the entry.
        Assert.Equal(1, store.GetInt("sound", 1));
        Assert.Equal(0, store.GetInt("Sound", 1));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKeyRemovesOnlyThatKey(string which)
    {
        using var store = Open(which);
        store.SetInt("a", 1);
        store.SetString("b", "x");

        store.DeleteKey("a");
        // Deleting a key that does not exist must pass quietly and leave the others alone.
        store.DeleteKey("never-written");

        Assert.False(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        Assert.Equal("x", store.GetString("b"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteAllEmptiesTheStoreAndLaterWritesWork(string which)
    {
        using var store = Open(which);
        store.SetInt("Coin", 500);
        store.SetFloat("TimeShowAds", 30f);
        store.SetString("lang", "en");

        store.DeleteAll();

        Assert.False(store.HasKey("Coin"));
        Assert.False(store.HasKey("TimeShowAds"));
        Assert.False(store.HasKey("lang"));
        // Clearing must leave the store usable, not closed.
        store.SetString("lang", "zh");
        Assert.Equal("zh", store.GetString("lang"));
    }
}
