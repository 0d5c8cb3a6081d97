/*
 * Checks that the static StoredSettings calls go to the store of the runtime that is current on
 * this thread. Creating a HeadlessHost makes its runtime current, so the newest host receives the
 * calls until MakeCurrent selects another or a different store is assigned to Settings.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Engine.Tests.Storage;

public sealed class StoredSettingsTests
{
    [Fact]
    public void TheFacadeUsesTheStoreOfThisThreadsRuntime()
    {
        var first = new HeadlessHost();
        StoredSettings.SetInt("Coin", 10);
        var second = new HeadlessHost();
        StoredSettings.SetInt("Coin", 20);

        Assert.Equal(20, second.Runtime.Settings.GetInt("Coin"));
        Assert.Equal(10, first.Runtime.Settings.GetInt("Coin"));
        first.Runtime.MakeCurrent();
        Assert.Equal(10, StoredSettings.GetInt("Coin"));
    }

    [Fact]
    public void AStoreGivenByTheHostIsTheOneTheGameSees()
    {
        var host = new HeadlessHost();
        var store = new MemorySettingsStore();
        store.SetString("lang", "en");
        host.Runtime.Settings = store;

        // The default "zh" would show if the facade still used the runtime's earlier store.
        Assert.Equal("en", StoredSettings.GetString("lang", "zh"));
        StoredSettings.SetFloat("TimeShowAds", 30f);
        Assert.Equal(30f, store.GetFloat("TimeShowAds"));
        StoredSettings.DeleteAll();
        Assert.False(store.HasKey("lang"));
    }

    [Fact]
    public void AFreshRuntimeStartsWithAnEmptyStore()
    {
        new HeadlessHost().Runtime.Settings.SetInt("Coin", 5);

        // The new host must not see the coin written through the one before it.
        var host = new HeadlessHost();

        Assert.False(host.Runtime.Settings.HasKey("Coin"));
        Assert.Throws<ArgumentNullException>(() => host.Runtime.Settings = null!);
    }
}
