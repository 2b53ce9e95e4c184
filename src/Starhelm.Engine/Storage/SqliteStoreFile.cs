using System.Globalization;
using Microsoft.Data.Sqlite;
using Starhelm.Engine.Core;

namespace Starhelm.Engine.Storage;

/// <summary>
/// The store on disk: one SQLite file in WAL mode, one table of typed values, each commit one transaction,
/// so a crash leaves either the previous save or the new one, never a mix.
/// </summary>
public sealed class SqliteStoreFile : IStoreFile
{
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, tvalue TEXT) WITHOUT ROWID;";

    private readonly SqliteConnection connection;

    private SqliteStoreFile(string path, SqliteConnection connection)
    {
        Path = path;
        this.connection = connection;
    }

    public string Path { get; }

    /// <summary>
    /// Opens the file, or, when it is damaged, moves it aside with a time stamp and starts a fresh one.
    /// One error names both files; nothing is overwritten.
    /// </summary>
    public static SqliteStoreFile OpenOrRecover(string path, out IReadOnlyDictionary<string, StoreValue> contents)
    {
        try
        {
            var file = Open(path);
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
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException or FormatException)
        {
            var aside = MoveAside(path);
            Log.Error($"The saved data in {path} cannot be read ({e.Message.Trim()}); it was moved to {aside} and a fresh store was started.");
            var file = Open(path);
            contents = file.ReadAll();
            return file;
        }
    }

    public static SqliteStoreFile Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            Execute(connection, Schema);
            // Touch the table so a damaged file fails here rather than at the first save.
            Execute(connection, "SELECT count(*) FROM entries;");
            return new SqliteStoreFile(path, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public IReadOnlyDictionary<string, StoreValue> ReadAll()
    {
        var result = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, ivalue, tvalue FROM entries;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var isInt = reader.GetInt64(1) == 0;
            result[key] = isInt
                ? new StoreValue(true, reader.IsDBNull(2) ? 0 : reader.GetInt64(2), null)
                : new StoreValue(false, 0, reader.IsDBNull(3) ? "" : reader.GetString(3));
        }
        return result;
    }

    public void Commit(IReadOnlyDictionary<string, StoreValue> changed, IReadOnlyCollection<string> deleted)
    {
        if (changed.Count == 0 && deleted.Count == 0)
            return;
        using var transaction = connection.BeginTransaction();
        if (deleted.Count > 0)
        {
            using var delete = connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM entries WHERE key = $key;";
            var key = delete.Parameters.Add("$key", SqliteType.Text);
            foreach (var name in deleted)
            {
                key.Value = name;
                delete.ExecuteNonQuery();
            }
        }
        if (changed.Count > 0)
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
            foreach (var (name, value) in changed)
            {
                key.Value = name;
                kind.Value = value.IsInt ? 0 : 1;
                ivalue.Value = value.IsInt ? value.Int : DBNull.Value;
                tvalue.Value = value.IsInt ? DBNull.Value : value.Text ?? "";
                upsert.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    public void Dispose() => connection.Dispose();

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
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
