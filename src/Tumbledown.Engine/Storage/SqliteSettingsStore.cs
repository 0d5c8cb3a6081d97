using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Storage;

/// <summary>
/// The settings kept in one SQLite file. Every write is its own committed transaction before the
/// call returns, so a crash or a kill of the process never loses a write the game has made; reads
/// come from a mirror loaded when the file is opened. The journal is WAL with synchronous=NORMAL:
/// a committed transaction is in the operating system's hands when the write returns, which a killed
/// process cannot undo; only a power cut may drop the last few writes, and even then the file stays
/// whole. FULL would add an fsync to every write on the main thread for that case alone.
/// Main thread only.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    public const string FileName = "settings.db";

    /// <summary>Marks the file as ours ("TDST"), so another program's database is not mistaken for a store.</summary>
    internal const int ApplicationId = 0x54445354;
    internal const int SchemaVersion = 1;

    const string Schema =
        "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT";

    readonly SettingsMirror mirror;
    readonly SqliteConnection connection;
    readonly SqliteCommand upsertInt;
    readonly SqliteCommand upsertFloat;
    readonly SqliteCommand upsertText;
    readonly SqliteCommand upsertBlob;
    readonly SqliteCommand deleteKey;
    readonly SqliteCommand deleteAll;
    bool writesFailing;
    bool disposed;

    SqliteSettingsStore(string path, SqliteConnection connection, SettingsMirror mirror)
    {
        FilePath = path;
        this.connection = connection;
        this.mirror = mirror;
        upsertInt = PrepareUpsert(SqliteType.Integer);
        upsertFloat = PrepareUpsert(SqliteType.Real);
        upsertText = PrepareUpsert(SqliteType.Text);
        upsertBlob = PrepareUpsert(SqliteType.Blob);
        deleteKey = Prepare("DELETE FROM settings WHERE key = $key", ("$key", SqliteType.Text));
        deleteAll = Prepare("DELETE FROM settings");
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, creating both when absent. A file that is not a
    /// valid store is moved aside as <c>settings.db.corrupt-&lt;UTC time&gt;</c> and a fresh one starts;
    /// when the folder cannot be written the game goes on with a store in memory. Never throws for
    /// anything found on disk.
    /// </summary>
    public static ISettingsStore Open(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
            return FallBack("no data folder is known", null);
        string path;
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FallBack($"data folder {folder} cannot be created", e);
        }

        var (store, problem, error) = TryOpen(path);
        if (store != null)
            return store;
        if (problem == Problem.Unwritable)
            return ReadOnlyCopy(path, error);

        string? aside = MoveAside(path);
        if (aside == null)
            return FallBack($"settings file {path} is not a valid store and cannot be moved aside", error);
        Log.Error($"settings file {path} is not a valid store ({Describe(error)}); moved it to {aside} and started a fresh store");

        (store, _, error) = TryOpen(path);
        return store ?? FallBack($"a fresh settings file {path} cannot be created", error);
    }

    enum Problem { None, Invalid, Unwritable }

    static (SqliteSettingsStore? Store, Problem Problem, Exception? Error) TryOpen(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a bad file could not be moved.
            Pooling = false,
            // Another copy of the game holding the write lock should not freeze this one for long.
            DefaultTimeout = 2,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            string? invalid = Validate(connection, out bool fresh);
            if (invalid != null)
            {
                connection.Dispose();
                return (null, Problem.Invalid, new InvalidDataException(invalid));
            }
            if (fresh)
                CreateSchema(connection);
            else
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}"); // proves the file can be written
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL")?.ToString() ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
            {
                connection.Dispose();
                return (null, Problem.Unwritable, new IOException($"journal mode stayed '{mode}'"));
            }
            Execute(connection, "PRAGMA synchronous = NORMAL");
            var mirror = Load(connection, path);
            return (new SqliteSettingsStore(path, connection, mirror), Problem.None, null);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            return (null, IsInvalidFile(e) ? Problem.Invalid : Problem.Unwritable, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            connection.Dispose();
            return (null, Problem.Unwritable, e);
        }
    }

    static bool IsInvalidFile(SqliteException e) => e.SqliteErrorCode switch
    {
        11 => true, // SQLITE_CORRUPT
        24 => true, // SQLITE_FORMAT
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

    /// <summary>Null when the file is a usable store (or an empty database to make one in); otherwise why not.</summary>
    static string? Validate(SqliteConnection connection, out bool fresh)
    {
        fresh = false;
        string check = Scalar(connection, "PRAGMA quick_check")?.ToString() ?? "";
        if (check != "ok")
            return $"integrity check says '{check}'";
        long appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        long objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (appId == 0 && objects == 0)
        {
            fresh = true;
            return null;
        }
        if (appId != ApplicationId)
            return $"application id {appId} is not a settings store's";
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != SchemaVersion)
            return $"schema version {version}, expected {SchemaVersion}";
        string? sql = Scalar(connection, "SELECT sql FROM sqlite_schema WHERE type = 'table' AND name = 'settings'") as string;
        if (sql != Schema)
            return sql == null ? "no settings table" : $"settings table has another shape: {sql}";
        return null;
    }

    static void CreateSchema(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction();
        Execute(connection, Schema, tx);
        Execute(connection, $"PRAGMA application_id = {ApplicationId}", tx);
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}", tx);
        tx.Commit();
    }

    static SettingsMirror Load(SqliteConnection connection, string path)
    {
        var mirror = new SettingsMirror();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            object value = reader.GetValue(2);
            if (!TryAdd(mirror, key, kind, value))
                Log.Error($"settings file {path}: key '{key}' holds {value.GetType().Name} under kind {kind}; it reads as absent");
        }
        return mirror;
    }

    static bool TryAdd(SettingsMirror mirror, string key, long kind, object value)
    {
        switch ((SettingKind)kind, value)
        {
            case (SettingKind.Int, long l) when l is >= int.MinValue and <= int.MaxValue:
                mirror.SetInt(key, (int)l);
                return true;
            case (SettingKind.Float, double d):
                mirror.SetFloat(key, (float)d);
                return true;
            case (SettingKind.Float, long l):
                mirror.SetFloat(key, l);
                return true;
            // SQLite keeps a NaN as NULL.
            case (SettingKind.Float, DBNull):
                mirror.SetFloat(key, float.NaN);
                return true;
            case (SettingKind.String, string s):
                mirror.SetString(key, s);
                return true;
            case (SettingKind.String, byte[] utf16):
                mirror.SetString(key, Encoding.Unicode.GetString(utf16));
                return true;
            default:
                return false;
        }
    }

    static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(path))
                File.Move(path, aside);
            // A journal left by the bad file must not be replayed into the fresh one.
            if (File.Exists(path + "-wal"))
                File.Move(path + "-wal", aside + "-wal");
            if (File.Exists(path + "-shm"))
                File.Delete(path + "-shm");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {path} could not be moved aside", e);
            return null;
        }
    }

    /// <summary>
    /// A store that cannot be written still holds the player's progress: its values are read from a
    /// copy (SQLite will not open a WAL file read-only in a folder it cannot write) and the game goes
    /// on with them in memory.
    /// </summary>
    static ISettingsStore ReadOnlyCopy(string path, Exception? writeError)
    {
        if (!File.Exists(path))
            return FallBack($"settings file {path} cannot be created", writeError);
        string folder = Path.Combine(Path.GetTempPath(), $"tumbledown-read-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            string copy = Path.Combine(folder, FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal"))
                File.Copy(path + "-wal", copy + "-wal");
            var (store, _, error) = TryOpen(copy);
            if (store == null)
                return FallBack($"settings file {path} cannot be written and its copy cannot be read", error);
            var mirror = store.mirror;
            store.Dispose();
            Log.Error($"settings file {path} cannot be written ({Describe(writeError)}); its {mirror.Count} values are read, and this run's progress is not saved");
            return new MemorySettingsStore(mirror);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FallBack($"settings file {path} can be neither written nor read", e);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"the read copy of the settings in {folder} could not be removed: {e.Message}");
            }
        }
    }

    static ISettingsStore FallBack(string why, Exception? error)
    {
        Log.Error($"{why} ({Describe(error)}); settings are kept in memory and will not survive this run");
        return new MemorySettingsStore();
    }

    static string Describe(Exception? e) => e == null ? "no detail" : $"{e.GetType().Name}: {e.Message}";

    static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        command.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    SqliteCommand PrepareUpsert(SqliteType valueType) => Prepare(
        "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
        ("$key", SqliteType.Text), ("$kind", SqliteType.Integer), ("$value", valueType));

    SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters)
            command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

    public int GetInt(string key, int defaultValue = 0) => mirror.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => mirror.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => mirror.GetString(key, defaultValue);

    public bool HasKey(string key) => mirror.HasKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        mirror.SetInt(key, value);
        Write(upsertInt, key, SettingKind.Int, value);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        mirror.SetFloat(key, value);
        Write(upsertFloat, key, SettingKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        mirror.SetString(key, value);
        // Text goes to the file as UTF-8, which cannot hold a lone surrogate; such a string is kept
        // as its UTF-16 bytes so it reads back exactly as written.
        if (IsWellFormed(value))
            Write(upsertText, key, SettingKind.String, value);
        else
            Write(upsertBlob, key, SettingKind.String, Encoding.Unicode.GetBytes(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        mirror.Remove(key);
        if (IsClosed(key))
            return;
        deleteKey.Parameters[0].Value = key;
        Run(deleteKey, key);
    }

    public void DeleteAll()
    {
        mirror.Clear();
        if (IsClosed("every key"))
            return;
        Run(deleteAll, "every key");
    }

    public void Flush()
    {
        if (disposed)
            return;
        try
        {
            Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException e)
        {
            Log.Warning($"settings file {FilePath}: checkpoint failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        upsertInt.Dispose();
        upsertFloat.Dispose();
        upsertText.Dispose();
        upsertBlob.Dispose();
        deleteKey.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }

    void Write(SqliteCommand command, string key, SettingKind kind, object value)
    {
        if (IsClosed(key))
            return;
        command.Parameters[0].Value = key;
        command.Parameters[1].Value = (long)kind;
        command.Parameters[2].Value = value;
        Run(command, key);
    }

    void Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
            if (writesFailing)
            {
                writesFailing = false;
                Log.Info($"settings file {FilePath}: writes succeed again");
            }
        }
        catch (SqliteException e)
        {
            // The value stays in the mirror so this run goes on; only the first of a series of
            // failures is logged, as a full disk would otherwise fill the log too.
            if (!writesFailing)
                Log.Error($"settings file {FilePath}: writing {what} failed, the change lasts only this run: {e.Message}");
            writesFailing = true;
        }
    }

    /// <summary>
    /// After the host has closed the store (at quit), a late write from some OnDestroy still reaches
    /// the mirror but not the file; that is logged once rather than thrown into the shutdown.
    /// </summary>
    bool IsClosed(string what)
    {
        if (!disposed)
            return false;
        if (!writesFailing)
            Log.Error($"settings file {FilePath}: writing {what} after the store was closed; the change is not saved");
        writesFailing = true;
        return true;
    }

    static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]))
                    return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
