/*
 * Tests the store that keeps settings in a SQLite file, mostly by writing through one instance,
 * disposing it and reading through a second one, so that values have to come from the file and not
 * from memory. Other tests put a damaged, foreign or unusable file in place first, or change rows
 * through a raw connection, and check both the outcome and the captured log. Unusable content is
 * moved aside and replaced by a fresh store; a location that cannot hold a file gives a store in
 * memory. Each test works in its own TempFolder.
 */
using Microsoft.Data.Sqlite;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Open falls back to a memory store when the file cannot be used. The type check stops a test
    /// about the file from passing on that fallback.
    /// </summary>
    SqliteSettingsStore OpenFile()
    {
        var store = SqliteSettingsStore.Open(folder.Path);
        return Assert.IsType<SqliteSettingsStore>(store);
    }

    public static TheoryData<int> Ints => new() { 0, 1, -1, 20000, int.MaxValue, int.MinValue };

    [Theory]
    [MemberData(nameof(Ints))]
    public void IntsSurviveAReopen(int value)
    {
        using (var store = OpenFile())
            store.SetInt("Coin", value);

        using var reopened = OpenFile();
        // The default 12345 is not among the tested values, so a lost write cannot look like a
        // kept one.
        Assert.Equal(value, reopened.GetInt("Coin", 12345));
        // The kind has to survive along with the number: after the reopen the entry is still an
        // int and not a float.
        Assert.Equal(-1f, reopened.GetFloat("Coin", -1f));
    }

    public static TheoryData<float> Floats => new()
    {
        45f, 0.1f, -0f, float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsSurviveAReopenBitForBit(float value)
    {
        using (var store = OpenFile())
            store.SetFloat("TimeShowAds", value);

        using var reopened = OpenFile();
        float read = reopened.GetFloat("TimeShowAds", 12345f);
        // Bits are compared because 0f equals -0f, so a lost sign would pass an ordinary
        // comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        Assert.Equal(-1, reopened.GetInt("TimeShowAds", -1));
    }

    /// <summary>
    /// The lone surrogates are the hard rows: they have no valid UTF-8 form, and a plain conversion
    /// would put a replacement character in their place. The row with a NUL fails if the text is
    /// cut at the first zero.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "",
        "LEVEL0-DOLL0-VEHICLE3",
        " 0:0",
        "金币不足！",
        "emoji 🪂 and combining é",
        "nul\0inside",
        "lone \uD83D high surrogate",
        "lone \uDE00 low surrogate",
        "line\nbreaks\r\nand\ttabs",
        new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringsSurviveAReopenExactly(string value)
    {
        using (var store = OpenFile())
            store.SetString("text", value);

        using var reopened = OpenFile();
        // The default "absent" tells a stored empty string from a missing key.
        Assert.Equal(value, reopened.GetString("text", "absent"));
        Assert.Equal(-1, reopened.GetInt("text", -1));
    }

    [Fact]
    public void KeysOfAnyTextSurviveAReopen()
    {
        // The quotes, semicolon and dashes would break SQL built by joining strings, and the empty
        // string counts as a key like any other.
        string[] keys = ["UnlockMission:VEHICLE:4", "LEVEL12", "关卡", "a'b\"c;--", ""];
        using (var store = OpenFile())
        {
            // Values start at 1 because the reads below use the default 0, which would hide a
            // missing first key.
            for (int i = 0; i < keys.Length; i++)
                store.SetInt(keys[i], i + 1);
        }

        using var reopened = OpenFile();
        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(i + 1, reopened.GetInt(keys[i]));
    }

    [Fact]
    public void DeletionsSurviveAReopen()
    {
        using (var store = OpenFile())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.DeleteKey("b");
        }
        // This second session proves the single deletion was saved, then clears everything and
        // writes again, so the last reopen can check both the clearing and the write after it.
        using (var store = OpenFile())
        {
            Assert.Equal(1, store.GetInt("a"));
            Assert.False(store.HasKey("b"));
            store.DeleteAll();
            store.SetString("lang", "zh");
        }

        using var reopened = OpenFile();
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("c"));
        Assert.Equal("zh", reopened.GetString("lang"));
    }

    [Fact]
    public void TheLastWriteOfAKeyIsTheOneKept()
    {
        using (var store = OpenFile())
        {
            store.SetInt("Coin", 100);
            store.SetFloat("Coin", 2.5f);
            store.SetInt("Coin", 350);
        }

        using var reopened = OpenFile();
        Assert.Equal(350, reopened.GetInt("Coin"));
        // The float written in between must leave no trace of its own beside the int that replaced
        // it.
        Assert.Equal(0f, reopened.GetFloat("Coin"));
    }

    [Fact]
    public void TheFileIsCreatedInTheGivenFolderInWalMode()
    {
        // Neither level of this path exists, so Open has to create both.
        string nested = Path.Combine(folder.Path, "not", "yet");
        using (var store = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(nested)))
        {
            store.SetInt("x", 1);
            Assert.Equal(Path.Combine(nested, "settings.db"), store.FilePath);
        }

        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open and block the removal of the folder on Windows.
        using var raw = new SqliteConnection($"Data Source={Path.Combine(nested, "settings.db")};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file itself, so a new connection can see what the
        // store chose.
        Assert.Equal("wal", command.ExecuteScalar());
    }

    /// <summary>
    /// The second row starts with the 16 bytes that open every SQLite file, so it passes a look at
    /// the header and fails only when the rest is read.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage bytes", "this is not a database, just some text that sits where the store should be"u8.ToArray() },
        { "sqlite header then garbage", [.. "SQLite format 3\0"u8.ToArray(), .. Enumerable.Repeat((byte)0xA5, 4096)] },
        { "random noise", Noise(8192) },
    };

    static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNotAStoreIsMovedAsideAndAFreshStoreStarts(string what, byte[] content)
    {
        File.WriteAllBytes(folder.File("settings.db"), content);

        using var log = Log.Capture();
        using var store = OpenFile();

        Assert.False(store.HasKey("Coin"), what);
        store.SetInt("Coin", 5);
        Assert.Equal(5, store.GetInt("Coin"));
        // Exactly one file may carry the prefix, and its name must end in eight digits, a hyphen
        // and six digits.
        string aside = Assert.Single(folder.Names(), n => n.StartsWith("settings.db.corrupt-", StringComparison.Ordinal));
        Assert.Matches(@"^settings\.db\.corrupt-\d{8}-\d{6}$", aside);
        // The bad file has to be moved unchanged, so that its owner can still recover something
        // from it.
        Assert.Equal(content, File.ReadAllBytes(folder.File(aside)));
        Assert.True(log.Contains(LogLevel.Error, "moved it to"), string.Join("\n", log.Lines));
    }

    /// <summary>
    /// All three are sound SQLite files, each refused on other grounds: the first has neither the
    /// store's id nor its table, the second has the id but lacks the kind column, and the third has
    /// the right table under user_version 9.
    /// </summary>
    public static TheoryData<string, string> ForeignDatabases => new()
    {
        { "another program's database", "CREATE TABLE scores (name TEXT, points INTEGER)" },
        { "our id but another table shape", $"CREATE TABLE settings (key TEXT, value TEXT); PRAGMA application_id = {SqliteSettingsStore.ApplicationId}; PRAGMA user_version = 1" },
        { "our table but a later schema version", $"CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT; PRAGMA application_id = {SqliteSettingsStore.ApplicationId}; PRAGMA user_version = 9" },
    };

    [Theory]
    [MemberData(nameof(ForeignDatabases))]
    public void AValidDatabaseOfAnotherShapeIsMovedAside(string what, string sql)
    {
        // The block closes this connection before the store opens, since Windows will not move a
        // file that is still open.
        using (var raw = new SqliteConnection($"Data Source={folder.File("settings.db")};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        using var log = Log.Capture();
        using (var store = OpenFile())
            store.SetInt("Coin", 9);

        Assert.Single(folder.Names(), n => n.StartsWith("settings.db.corrupt-", StringComparison.Ordinal));
        Assert.True(log.Contains(LogLevel.Error, "is not a valid store"), what);
        // The reopen shows that the replacement is a valid store itself and is not moved aside in
        // turn.
        using var reopened = OpenFile();
        Assert.Equal(9, reopened.GetInt("Coin"));
    }

    [Fact]
    public void EveryBadFileMovedAsideIsKept()
    {
        File.WriteAllText(folder.File("settings.db"), "first bad file");
        OpenFile().Dispose();
        File.WriteAllText(folder.File("settings.db"), "second bad file");
        // The second move must not reuse the first one's name, or it would overwrite the file kept
        // there.
        OpenFile().Dispose();

        // Companion files ending in "-wal" share the prefix and would spoil the count.
        var asides = folder.Names().Where(n => n.StartsWith("settings.db.corrupt-", StringComparison.Ordinal) && !n.EndsWith("-wal", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, asides.Length);
        // Sorting by content makes the check independent of how the two names sort.
        Assert.Equal(
            ["first bad file", "second bad file"],
            asides.Select(a => File.ReadAllText(folder.File(a))).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AnEmptyFileIsTakenAsANewStoreWithoutComplaint()
    {
        // SQLite takes a file of zero bytes as a database without tables, so there is nothing to
        // rescue or report.
        File.WriteAllBytes(folder.File("settings.db"), []);

        using var log = Log.Capture();
        using (var store = OpenFile())
            store.SetString("lang", "en");

        Assert.DoesNotContain(folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        using var reopened = OpenFile();
        Assert.Equal("en", reopened.GetString("lang"));
    }

    [Fact]
    public void ARowOfTheWrongTypeReadsAsAbsentAndTheRestLoads()
    {
        using (var store = OpenFile())
        {
            store.SetInt("good", 1);
            store.SetInt("bad", 2);
        }
        using (var raw = new SqliteConnection($"Data Source={folder.File("settings.db")};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // The first statement puts text in the row of an int; the second stores 5000000000,
            // which is beyond int.MaxValue (2147483647). The value column accepts any type, so
            // SQLite itself refuses neither.
            command.CommandText = "UPDATE settings SET value = 'two' WHERE key = 'bad'; INSERT INTO settings VALUES ('huge', 0, 5000000000)";
            command.ExecuteNonQuery();
        }

        using var log = Log.Capture();
        using var reopened = OpenFile();

        // A bad row costs only its own key: the file is not moved aside, and each loss is logged
        // with the key's name.
        Assert.Equal(1, reopened.GetInt("good"));
        Assert.Equal(-1, reopened.GetInt("bad", -1));
        Assert.Equal(-1, reopened.GetInt("huge", -1));
        Assert.True(log.Contains(LogLevel.Error, "'bad'"));
        Assert.True(log.Contains(LogLevel.Error, "'huge'"));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedFallsBackToMemory()
    {
        // A regular file where a folder of the path should be: refused even to root, unlike permission bits.
        File.WriteAllText(folder.File("blocker"), "");
        string unusable = Path.Combine(folder.File("blocker"), "data");

        using var log = Log.Capture();
        using var store = SqliteSettingsStore.Open(unusable);

        Assert.IsType<MemorySettingsStore>(store);
        store.SetInt("Coin", 3);
        Assert.Equal(3, store.GetInt("Coin"));
        Assert.True(log.Contains(LogLevel.Error, "kept in memory"));
    }

    [Fact]
    public void ASettingsPathThatIsAFolderFallsBackToMemoryAndIsLeftAlone()
    {
        // A folder at the file's own path cannot be opened as a database. Unlike a bad file it is
        // not moved aside, because it may hold someone's data.
        Directory.CreateDirectory(folder.File("settings.db"));

        using var log = Log.Capture();
        using var store = SqliteSettingsStore.Open(folder.Path);

        Assert.IsType<MemorySettingsStore>(store);
        Assert.True(Directory.Exists(folder.File("settings.db")));
        Assert.True(log.Contains(LogLevel.Error, "kept in memory"));
    }

    [Fact]
    public void NoFolderAtAllFallsBackToMemory()
    {
        using var log = Log.Capture();
        using var store = SqliteSettingsStore.Open(null);

        Assert.IsType<MemorySettingsStore>(store);
        Assert.True(log.Contains(LogLevel.Error, "kept in memory"));
    }

    [Fact]
    public void ReadsFromTheMirrorAllocateNothing()
    {
        using var store = OpenFile();
        store.SetInt("Sound", 1);
        store.SetFloat("TimeShowAds", 45f);
        store.SetString("lang", "en");
        int sum = 0;
        float total = 0;
        // One call before the measurement lets first-use work, such as JIT compilation, happen
        // outside it. It also counts in the totals, hence 1001 and not 1000.
        Read();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            Read();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1001 * 2, sum);
        Assert.Equal(1001 * 45f, total);

        void Read()
        {
            // Each call adds 2 to sum, 1 from "Sound" and 1 from the default of "absent"; the two
            // lines about "lang" and HasKey add 0 unless a read goes wrong. The total grows by 45.
            sum += store.GetInt("Sound", 0) + store.GetInt("absent", 1);
            total += store.GetFloat("TimeShowAds", 0f) + store.GetFloat("absent", 0f);
            sum += store.GetString("lang").Length - 2;
            sum += store.HasKey("Sound") ? 0 : 1;
        }
    }

    [Fact]
    public void AWriteTheFileRefusesStaysForThisRunAndIsLoggedOnce()
    {
        using var store = OpenFile();
        store.SetInt("Coin", 1);
        // Capture starts after the first good write, so the single error counted below can only
        // come from the refused ones.
        using var log = Log.Capture();
        using (var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            // Another writer holding the lock past the store's patience, as a second copy of the game could.
            other.Open();
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();

            store.SetInt("Coin", 2);
            store.SetString("lang", "en");

            // The values are readable although the file took neither of them, and two failed
            // writes in a row give one error, not two.
            Assert.Equal(2, store.GetInt("Coin"));
            Assert.Equal("en", store.GetString("lang"));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        }
        // Disposing the other connection ended its transaction and freed the lock, so this write
        // gets through and the recovery is logged.
        store.SetInt("Coin", 3);
        Assert.True(log.Contains(LogLevel.Info, "succeed again"));

        // The store is closed early so the file can be reopened; the using declaration disposes it
        // again at the end, so a second Dispose must do no harm.
        store.Dispose();
        using var reopened = OpenFile();
        Assert.Equal(3, reopened.GetInt("Coin"));
        // A later success does not bring back earlier refused writes: "lang" was only ever in
        // memory, while "Coin" was written anew.
        Assert.False(reopened.HasKey("lang"));
    }

    [Fact]
    public void AWriteAfterTheStoreIsClosedIsLoggedNotThrown()
    {
        var store = OpenFile();
        store.SetInt("Coin", 1);
        store.Dispose();

        using var log = Log.Capture();
        // Four calls on the closed store must neither throw nor reach the file, and together they
        // log one error. The final read of 1 shows that the write and both deletions had no effect
        // there.
        store.SetInt("Coin", 2);
        store.DeleteKey("Coin");
        store.DeleteAll();
        store.Flush();

        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("closed"));
        using var reopened = OpenFile();
        Assert.Equal(1, reopened.GetInt("Coin"));
    }
}
