using Kestrane.Engine.Storage;

namespace Kestrane.Testing;

/// <summary>
/// A store that keeps flushed values apart from pending ones, so tests can see what a flush wrote. With
/// <see cref="FailFlushesWith"/> set, it stands in for a disk that refuses writes: flushes write nothing, as the SQLite
/// store's do then, and it reports the failure the same way.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = [];

    public event Action? SaveStateChanged;

    public Dictionary<string, object> Flushed { get; } = [];

    public int FlushCount { get; private set; }

    /// <summary>The failure every flush meets while set; null lets flushes write again.</summary>
    public StoreFlushFailure? FailFlushesWith { get; set; }

    public StoreFlushFailure? LastFlushFailure { get; private set; }

    /// <summary>
    /// A value stored as another type counts as missing: after SetString, GetInt on that key
    /// returns the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool HasUnsavedChange(string key) =>
        _values.TryGetValue(key, out object? value) != Flushed.TryGetValue(key, out object? flushed) || !Equals(value, flushed);

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>A store holding only what was flushed, as the next start finds the file.</summary>
    public MemoryKeyValueStore Reopened()
    {
        var reopened = new MemoryKeyValueStore();
        foreach (KeyValuePair<string, object> pair in Flushed)
        {
            reopened._values[pair.Key] = pair.Value;
            reopened.Flushed[pair.Key] = pair.Value;
        }

        return reopened;
    }

    public void Flush()
    {
        FlushCount++;
        StoreFlushFailure? before = LastFlushFailure;
        LastFlushFailure = FailFlushesWith;
        if (LastFlushFailure is null)
        {
            Flushed.Clear();
            foreach (KeyValuePair<string, object> pair in _values)
            {
                Flushed[pair.Key] = pair.Value;
            }
        }

        if (!ReferenceEquals(before, LastFlushFailure))
        {
            SaveStateChanged?.Invoke();
        }
    }
}
