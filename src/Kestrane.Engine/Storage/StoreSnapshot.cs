using System.Text;
using Microsoft.Data.Sqlite;

namespace Kestrane.Engine.Storage;

/// <summary>
/// Some values of a store file that another process holds (<see cref="SqliteKeyValueStore"/>), read once without
/// touching its locks: SQLite's immutable mode takes no lock and writes nothing, no journal either, so the holder's
/// flushes are never held up or disturbed. Only the keys asked for are read: the file holds personal values the
/// reader has no use for. A missing or unreadable file, or one caught in the middle of a flush, reads as empty.
/// Writes stay in this copy; <see cref="Flush"/> writes nothing.
/// </summary>
public sealed class StoreSnapshot : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    private StoreSnapshot()
    {
    }

    public static StoreSnapshot Read(string storeFile, params string[] keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(storeFile);
        ArgumentNullException.ThrowIfNull(keys);
        var snapshot = new StoreSnapshot();
        string path = Path.GetFullPath(storeFile);
        // Nothing to read: SQLite would only answer with an error.
        if (!File.Exists(path))
        {
            return snapshot;
        }

        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = ImmutableUri(path),
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            using SqliteCommand select = connection.CreateCommand();
            select.CommandText = "SELECT value FROM entries WHERE key = $key";
            SqliteParameter key = select.Parameters.Add("$key", SqliteType.Text);
            foreach (string wanted in keys)
            {
                key.Value = wanted;
                switch (select.ExecuteScalar())
                {
                    case long number when number is >= int.MinValue and <= int.MaxValue:
                        snapshot._values[wanted] = (int)number;
                        break;
                    case string text:
                        snapshot._values[wanted] = text;
                        break;
                    default:
                        break;
                }
            }
        }
        catch (SqliteException)
        {
            // Not a store, or pages caught half-written by the holder's flush: what was read is dropped with the rest.
            snapshot._values.Clear();
        }

        return snapshot;
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out object? value) && value is int number ? number : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out object? value) && value is string text ? text : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Does nothing: the file is the holder's.</summary>
    public void Flush()
    {
    }

    /// <summary>Never: a snapshot writes nothing, so nothing fails.</summary>
    public StoreFlushFailure? LastFlushFailure => null;

    // A snapshot's save state never changes.
    public event Action? SaveStateChanged
    {
        add { }
        remove { }
    }

    /// <summary>False: a snapshot is only read, so it has no save of its own to wait for.</summary>
    public bool HasUnsavedChange(string key) => false;

    /// <summary>A file URI with every byte outside the plain path characters escaped, so no name can read as a query.</summary>
    private static string ImmutableUri(string path)
    {
        var uri = new StringBuilder("file:");
        foreach (byte b in Encoding.UTF8.GetBytes(path))
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'/' or (byte)'.' or (byte)'-' or (byte)'_' or (byte)'~')
            {
                uri.Append((char)b);
            }
            else
            {
                uri.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return uri.Append("?immutable=1").ToString();
    }
}
