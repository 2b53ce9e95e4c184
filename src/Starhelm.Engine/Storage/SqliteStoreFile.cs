using System.Globalization;
using Microsoft.Data.Sqlite;
using Starhelm.Engine.Core;

namespace Starhelm.Engine.Storage;

/// <summary>
/// The store on disk: one SQLite file in WAL mode, a table of typed values and a table of list items, each
/// commit one transaction, so a crash leaves either the previous save or the new one, never a mix. Closing it
/// checkpoints the journal back into the file, which then needs no companion files to be read.
/// </summary>
public sealed class SqliteStoreFile : IStoreFile
{
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, tvalue TEXT) WITHOUT ROWID;" +
        "CREATE TABLE IF NOT EXISTS lists (list TEXT NOT NULL, seq INTEGER NOT NULL, item TEXT NOT NULL, PRIMARY KEY (list, seq)) WITHOUT ROWID;";

    // SQLite's result codes for a file that is not a database or is damaged inside: only these move it aside.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection connection;
    private readonly bool hasLists;
    private bool disposed;

    private SqliteStoreFile(string path, SqliteConnection connection, bool readOnly, bool hasLists)
    {
        Path = path;
        this.connection = connection;
        IsReadOnly = readOnly;
        this.hasLists = hasLists;
    }

    public string Path { get; }

    public bool IsReadOnly { get; }

    /// <summary>
    /// Opens the file for writing; a file SQLite calls damaged is moved aside with a time stamp and a fresh one
    /// started (one error names both files, nothing is overwritten). A file or folder that cannot be written is
    /// opened read-only instead, and never moved. Throws <see cref="StoreUnavailableException"/> when neither works.
    /// </summary>
    public static SqliteStoreFile OpenOrRecover(string path, out IReadOnlyDictionary<string, StoreValue> contents)
    {
        Exception writeFailure;
        try
        {
            // A folder where the file should be is no database either.
            if (Directory.Exists(path))
                throw new SqliteException($"{path} is a folder, not a database", SqliteNotADatabase);
            return OpenAndRead(path, readOnly: false, out contents);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            string aside;
            try
            {
                aside = MoveAside(path);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                throw new StoreUnavailableException($"The saved data in {path} cannot be read ({e.Message.Trim()}) and cannot be moved aside ({moveFailure.Message})", moveFailure);
            }
            Log.Error($"The saved data in {path} cannot be read ({e.Message.Trim()}); it was moved to {aside} and a fresh store was started.");
            return OpenAndRead(path, readOnly: false, out contents);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            writeFailure = e;
        }
        if (!File.Exists(path))
            throw new StoreUnavailableException($"The data folder of {path} cannot be written ({writeFailure.Message.Trim()})", writeFailure);
        try
        {
            var file = OpenAndRead(path, readOnly: true, out contents);
            Log.Error($"The saved data in {path} cannot be written ({writeFailure.Message.Trim()}); it is played read-only and nothing is saved this run.");
            return file;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"The saved data in {path} can be neither written ({writeFailure.Message.Trim()}) nor read ({e.Message.Trim()})", e);
        }
    }

    /// <summary>Opens for writing, creating the file and its folder (no recovery).</summary>
    public static SqliteStoreFile Open(string path) => OpenConnection(path, readOnly: false);

    /// <summary>
    /// Opens for reading only, with no write access needed to the file or its folder: looking at a save never
    /// changes it. A journal left behind by a crash is read when its companion files can be; otherwise the file
    /// is read as it stands.
    /// </summary>
    public static SqliteStoreFile OpenReadOnly(string path) => OpenConnection(path, readOnly: true);

    private static SqliteStoreFile OpenAndRead(string path, bool readOnly, out IReadOnlyDictionary<string, StoreValue> contents)
    {
        var file = OpenConnection(path, readOnly);
        try
        {
            contents = file.ReadAll();
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Loads SQLite and runs it once on a database in memory, off the main thread while the start's first steps
    /// run: opening the player's store then pays for neither. Any trouble is the real open's to report.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            Execute(connection, "CREATE TABLE warm (key TEXT PRIMARY KEY, value BLOB)");
            Scalar(connection, "SELECT count(*) FROM warm");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Debug($"The store's warm-up failed: {e.Message}");
        }
    });

    private static SqliteStoreFile OpenConnection(string path, bool readOnly)
    {
        if (readOnly)
        {
            if (!File.Exists(path))
                throw new FileNotFoundException($"There is no store file at {path}.", path);
            try
            {
                return Connect(path, new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }, readOnly: true);
            }
            catch (SqliteException e) when (!IsDamage(e))
            {
                // A WAL file whose folder is read-only cannot make its shared-memory file: read it immutable.
                var uri = "file:" + Uri.EscapeDataString(System.IO.Path.GetFullPath(path)).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
                return Connect(path, new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }, readOnly: true);
            }
        }
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        return Connect(path, new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }, readOnly: false);
    }

    private static SqliteStoreFile Connect(string path, SqliteConnectionStringBuilder builder, bool readOnly)
    {
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            if (!readOnly)
            {
                // SQLite opens a file it may not write read-only without saying so; that is no file to save in.
                if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                    throw new UnauthorizedAccessException($"{path} is read-only");
                Execute(connection, "PRAGMA journal_mode=WAL;");
                Execute(connection, "PRAGMA synchronous=NORMAL;");
                Execute(connection, Schema);
            }
            // Touch the table so a damaged file fails here rather than at the first save.
            Execute(connection, "SELECT count(*) FROM entries;");
            var hasLists = !readOnly || Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'lists';") > 0;
            return new SqliteStoreFile(path, connection, readOnly, hasLists);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>Every value; a row of the wrong shape is skipped with a warning rather than losing the rest.</summary>
    public IReadOnlyDictionary<string, StoreValue> ReadAll()
    {
        var result = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, ivalue, tvalue FROM entries;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetFieldType(0) != typeof(string) || reader.GetFieldType(1) != typeof(long))
            {
                Log.Warning($"[Store] A stored row of {Path} has no text key or no whole kind; it is skipped.");
                continue;
            }
            var key = reader.GetString(0);
            var isInt = reader.GetInt64(1) == 0;
            if (isInt && !reader.IsDBNull(2) && reader.GetFieldType(2) != typeof(long))
            {
                Log.Warning($"[Store] The stored \"{key}\" in {Path} should be a whole number and is not; it is skipped.");
                continue;
            }
            result[key] = isInt
                ? new StoreValue(true, reader.IsDBNull(2) ? 0 : reader.GetInt64(2), null)
                : new StoreValue(false, 0, reader.IsDBNull(3) ? "" : Convert.ToString(reader.GetValue(3), CultureInfo.InvariantCulture) ?? "");
        }
        return result;
    }

    public IReadOnlyList<string> ReadList(string list) => ReadList(list, System.Text.Encoding.UTF8.GetString);

    public List<T> ReadList<T>(string list, ListItemReader<T> read)
    {
        var items = new List<T>();
        if (!hasLists)
            return items;
        // A long mission's history is hundreds of thousands of rows: each is handed over as SQLite holds it,
        // without the data reader or a string of its own, which cost several times more than the reading.
        var db = connection.Handle!;
        var prepared = SQLitePCL.raw.sqlite3_prepare_v2(db, "SELECT item FROM lists WHERE list = ?1 ORDER BY seq;", out var statement);
        if (prepared != SQLitePCL.raw.SQLITE_OK)
            throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string(), prepared);
        using (statement)
        {
            SQLitePCL.raw.sqlite3_bind_text(statement, 1, list);
            int step;
            while ((step = SQLitePCL.raw.sqlite3_step(statement)) == SQLitePCL.raw.SQLITE_ROW)
                items.Add(read(SQLitePCL.raw.sqlite3_column_blob(statement, 0)));
            if (step != SQLitePCL.raw.SQLITE_DONE)
                throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string(), step);
        }
        return items;
    }

    public void Commit(IReadOnlyDictionary<string, StoreValue> changed, IReadOnlyCollection<string> deleted) =>
        Commit(new StoreChanges(changed, deleted, [], new Dictionary<string, List<string>>()));

    public void Commit(StoreChanges changes)
    {
        if (IsReadOnly)
            throw new UnauthorizedAccessException($"{Path} was opened read-only.");
        if (changes.Changed.Count == 0 && changes.Deleted.Count == 0 && changes.ClearedLists.Count == 0 && changes.AppendedItems.Count == 0 && !changes.ClearAllLists)
            return;
        using var transaction = connection.BeginTransaction();
        if (changes.Deleted.Count > 0)
        {
            using var delete = connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM entries WHERE key = $key;";
            var key = delete.Parameters.Add("$key", SqliteType.Text);
            foreach (var name in changes.Deleted)
            {
                key.Value = name;
                delete.ExecuteNonQuery();
            }
        }
        if (changes.Changed.Count > 0)
        {
            using var upsert = connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText =
                "INSERT INTO entries (key, kind, ivalue, tvalue) VALUES ($key, $kind, $ivalue, $tvalue) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, tvalue = excluded.tvalue;";
            var key = upsert.Parameters.Add("$key", SqliteType.Text);
            var kind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var ivalue = upsert.Parameters.Add("$ivalue", SqliteType.Integer);
            var tvalue = upsert.Parameters.Add("$tvalue", SqliteType.Text);
            foreach (var (name, value) in changes.Changed)
            {
                key.Value = name;
                kind.Value = value.IsInt ? 0 : 1;
                ivalue.Value = value.IsInt ? value.Int : DBNull.Value;
                tvalue.Value = value.IsInt ? DBNull.Value : value.Text ?? "";
                upsert.ExecuteNonQuery();
            }
        }
        if (changes.ClearAllLists)
        {
            using var clearAll = connection.CreateCommand();
            clearAll.Transaction = transaction;
            clearAll.CommandText = "DELETE FROM lists;";
            clearAll.ExecuteNonQuery();
        }
        foreach (var list in changes.ClearedLists)
        {
            using var clear = connection.CreateCommand();
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM lists WHERE list = $list;";
            clear.Parameters.AddWithValue("$list", list);
            clear.ExecuteNonQuery();
        }
        foreach (var (list, items) in changes.AppendedItems)
        {
            using var last = connection.CreateCommand();
            last.Transaction = transaction;
            last.CommandText = "SELECT COALESCE(MAX(seq), 0) FROM lists WHERE list = $list;";
            last.Parameters.AddWithValue("$list", list);
            var seq = Convert.ToInt64(last.ExecuteScalar(), CultureInfo.InvariantCulture);
            using var append = connection.CreateCommand();
            append.Transaction = transaction;
            append.CommandText = "INSERT INTO lists (list, seq, item) VALUES ($list, $seq, $item);";
            append.Parameters.AddWithValue("$list", list);
            var seqValue = append.Parameters.Add("$seq", SqliteType.Integer);
            var item = append.Parameters.Add("$item", SqliteType.Text);
            foreach (var text in items)
            {
                seqValue.Value = ++seq;
                item.Value = text;
                append.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    /// <summary>Folds the journal back into the file and closes it, so no companion files stay behind.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!IsReadOnly)
        {
            try
            {
                Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
                Execute(connection, "PRAGMA journal_mode=DELETE;");
            }
            catch (SqliteException e)
            {
                // A full disk or a busy reader: the journal stays and is read at the next start.
                Log.Warning($"[Store] Closing {Path} left its journal behind ({e.Message.Trim()}).");
            }
        }
        connection.Dispose();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Renames the file and its WAL companions to "{path}.damaged-{UTC stamp}" (never overwriting).</summary>
    private static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        // A folder where the file should be is moved aside the same way; SQLite cannot open it either.
        if (Directory.Exists(path))
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }
}
