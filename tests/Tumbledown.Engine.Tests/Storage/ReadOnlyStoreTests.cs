using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Tests.Shared;

namespace Tumbledown.Engine.Tests.Storage;

/// <summary>
/// A real settings file the game may read but not write: its progress is still what the player sees,
/// play goes on in memory, the file is left as it was, and the log says once that nothing is saved.
/// </summary>
public sealed class ReadOnlyStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly ReadOnlyFiles readOnly = new();

    public void Dispose()
    {
        readOnly.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoreThatCannotBeWrittenIsReadAndKeptInMemory(bool wholeFolder)
    {
        using (var store = SqliteSettingsStore.Open(folder.Path))
        {
            Assert.IsType<SqliteSettingsStore>(store);
            store.SetInt("Coin", 1234);
            store.SetString("ShopItemOwned", "LEVEL0-DOLL0-VEHICLE4");
            store.SetFloat("TimeShowAds", 2.5f);
        }
        string file = folder.File(SqliteSettingsStore.FileName);
        byte[] before = File.ReadAllBytes(file);
        readOnly.Lock(wholeFolder ? folder.Path : file);

        using var log = Log.Capture();
        using (var inMemory = SqliteSettingsStore.Open(folder.Path))
        {
            Assert.IsNotType<SqliteSettingsStore>(inMemory);
            Assert.Equal(1234, inMemory.GetInt("Coin"));
            Assert.Equal("LEVEL0-DOLL0-VEHICLE4", inMemory.GetString("ShopItemOwned"));
            Assert.Equal(2.5f, inMemory.GetFloat("TimeShowAds"));
            inMemory.SetInt("Coin", 1300);
            Assert.Equal(1300, inMemory.GetInt("Coin"));
        }
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("progress is not saved", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.DoesNotContain(folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }
}
