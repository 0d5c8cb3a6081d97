/*
 * Runs in two stages: WatchTheGameRead plays through the scenes and one game on a ReadRecorder to
 * collect the keys, then the theory plays a separate game for each key with a hostile value stored
 * under it. PlayAfter reports a failed game as text, so that one run can list all broken keys for
 * a format. Each game has its own driver and store, which is what lets them run in parallel.
 */
using System.Collections.Concurrent;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Tests.Progress;

/// <summary>
/// Every key the game reads (found by watching the game read them: every scene, then a whole game to
/// its paid end screen), set to a hostile value in each stored format, and a game played after each:
/// no exception, no negative coins, nothing the player owned is lost.
/// </summary>
public sealed class StoredValueFuzzTests
{
    /// <summary>
    /// What the player starts with. VEHICLE4 is among it because the games below are played with
    /// vehicle 4.
    /// </summary>
    static readonly string[] Owned = ["LEVEL0", "DOLL0", "VEHICLE4", "KIT0"];

    /// <summary>
    /// The watching run is slow and its result the same for each format, so it is done once, on
    /// first use. If it fails, Lazy keeps the exception and each row of the theory fails with it.
    /// </summary>
    static readonly Lazy<IReadOnlyList<string>> keysTheGameReads = new(WatchTheGameRead);

    /// <summary>Keys read behind a button or a day's change, which a visit without taps does not reach.</summary>
    static readonly string[] ReadOffThePlayedPath =
    [
        PlayerPersistentData.DailyRewardKey, Game.Publisher.GOAD.RewardedLevelPlayTodayKey, "TimeShowAds", "OpenAdsOnAwake",
        "SelectPropss", "SelectProps0", "SelectPropsCoinBtn0",
    ];

    /// <summary>
    /// The first column is the label used in the failure text; the second writes the value under
    /// whichever key is being tried.
    /// </summary>
    public static TheoryData<string, Action<ISettingsStore, string>> Hostile => new()
    {
        { "int -1", (s, k) => s.SetInt(k, -1) },
        { "int minimum", (s, k) => s.SetInt(k, int.MinValue) },
        { "int maximum", (s, k) => s.SetInt(k, int.MaxValue) },
        { "float NaN", (s, k) => s.SetFloat(k, float.NaN) },
        { "float -1e30", (s, k) => s.SetFloat(k, -1e30f) },
        { "float infinity", (s, k) => s.SetFloat(k, float.PositiveInfinity) },
        { "text empty", (s, k) => s.SetString(k, "") },
        { "text malformed", (s, k) => s.SetString(k, "-:x:-9--::") },
        { "text out of range", (s, k) => s.SetString(k, "99999999999:-99999999999") },
        { "text huge", (s, k) => s.SetString(k, string.Concat(Enumerable.Repeat("LEVEL9:1-", 8000))) },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void EveryKeyTheGameReadsSurvivesAHostileValue(string format, Action<ISettingsStore, string> hostile)
    {
        var keys = keysTheGameReads.Value;
        // Guards against a watching run that recorded too little, which would let the test pass
        // with hardly anything tried.
        Assert.Contains(PlayerPersistentData.CoinKey, keys);
        Assert.Contains(PlayerPersistentData.ShopItemOwnedKey, keys);
        Assert.Contains(PlayerPersistentData.BestScoreKey, keys);
        var failures = new ConcurrentBag<string>();
        // Games run on several threads, so failures go into a concurrent bag and are sorted before
        // they are shown. The key's index is also the seed, so a failing key is replayed with the
        // same seed as long as the list of keys stays the same.
        Parallel.For(0, keys.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, i =>
        {
            if (PlayAfter(keys[i], hostile, seed: i) is string problem)
                failures.Add($"{keys[i]} = {format}: {problem}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
    }

    /// <summary>
    /// Returns null when the game came through, or else a description of what went wrong.
    /// </summary>
    static string? PlayAfter(string key, Action<ISettingsStore, string> hostile, int seed)
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerPersistentData.CoinKey, 500);
        store.SetString(PlayerPersistentData.ShopItemOwnedKey, string.Join("-", Owned));
        // Last, so that it replaces the starting coins or items when one of those keys is being
        // tried.
        hostile(store, key);
        try
        {
            var driver = new GameDriver(seed);
            // The store must be in place before Prepare, which already reads settings while it
            // sets the game up.
            driver.Runtime.Settings = store;
            if (!driver.Prepare(new SimulationRequest(Level: 0, Vehicle: 4, Power: 0.4f, Seed: seed), out string error, out _))
                return $"the game did not get ready: {error}";
            driver.Launch(0.4f);
            // At most 7800 steps, so a value that keeps the game from ending becomes a reported
            // failure and not a hang.
            if (!driver.StepUntil(null, 60 * 130))
                return "the game did not end";
            if (!driver.StepEndScreen(60 * 30))
                return "the end screen never paid";
        }
        catch (Exception e)
        {
            // An exception that left the loop's body would keep Parallel.For from starting further
            // keys and hide their results.
            return e.ToString();
        }
        int coins = store.GetInt(PlayerPersistentData.CoinKey, 0);
        if (coins < 0)
            return $"{coins} coins";
        // With this key the hostile value has replaced the list itself, so the starting items are
        // not there to be looked for.
        if (key == PlayerPersistentData.ShopItemOwnedKey)
            return null;
        var owned = store.GetString(PlayerPersistentData.ShopItemOwnedKey, "").Split('-');
        var lost = Owned.Where(o => !owned.Contains(o)).ToList();
        return lost.Count == 0 ? null : $"lost {string.Join(", ", lost)}";
    }

    /// <summary>
    /// Visits each scene, then plays a game through to its paid end screen, since some keys are
    /// read no earlier than that. The asserts matter: a run cut short would leave keys out
    /// unnoticed.
    /// </summary>
    static IReadOnlyList<string> WatchTheGameRead()
    {
        var recorder = new ReadRecorder();
        var driver = new GameDriver(1);
        driver.Runtime.Settings = recorder;
        foreach (string scene in SceneNames())
        {
            driver.LoadScene(scene);
            // Some steps after loading, to catch keys that are read while the scene runs and not
            // just as it loads.
            driver.Step(120);
        }
        Assert.True(driver.Prepare(new SimulationRequest(Level: 0, Vehicle: 4, Power: 0.4f, Seed: 1), out string error, out _), error);
        driver.Launch(0.4f);
        Assert.True(driver.StepUntil(null, 60 * 130), "the watched game did not end");
        Assert.True(driver.StepEndScreen(60 * 30), "the watched game's end screen never paid");
        // The extra keys may have been seen as well, hence Distinct. Sorting gives each key a
        // steady index, and with it a steady seed.
        return recorder.Keys.Concat(ReadOffThePlayedPath).Distinct().Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Taken from the scenes folder, so a new scene is watched without a change here. Sorted
    /// because the file system promises no order.
    /// </summary>
    static IEnumerable<string> SceneNames() =>
        Directory.GetFiles(Path.Combine(AssetPaths.Root, "scenes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);

    /// <summary>A store in memory that remembers each key asked for.</summary>
    sealed class ReadRecorder : ISettingsStore
    {
        readonly MemorySettingsStore inner = new();

        /// <summary>
        /// Used as a set; the bool carries no meaning.
        /// </summary>
        public ConcurrentDictionary<string, bool> Seen { get; } = new(StringComparer.Ordinal);

        public IEnumerable<string> Keys => Seen.Keys;

        /// <summary>
        /// Notes the key and passes the value through. A key that was never stored is noted as
        /// well, and that is how settings the game reads only as defaults are found.
        /// </summary>
        T Read<T>(string key, T value)
        {
            Seen.TryAdd(key, true);
            return value;
        }

        public int GetInt(string key, int defaultValue = 0) => Read(key, inner.GetInt(key, defaultValue));

        public float GetFloat(string key, float defaultValue = 0f) => Read(key, inner.GetFloat(key, defaultValue));

        public string GetString(string key, string defaultValue = "") => Read(key, inner.GetString(key, defaultValue));

        /// <summary>
        /// Asking whether a key exists counts as reading it, since the answer can steer the game
        /// too.
        /// </summary>
        public bool HasKey(string key) => Read(key, inner.HasKey(key));

        /// <summary>
        /// Writes are passed on but not noted, so a key that is written and not read is left out of
        /// the test.
        /// </summary>
        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public void Flush()
        {
        }

        public void Dispose()
        {
        }
    }
}
