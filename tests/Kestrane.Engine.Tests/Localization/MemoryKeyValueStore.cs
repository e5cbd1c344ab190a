/*
 * Keeps integers and strings in two dictionaries that act as one key space: each setter first
 * removes the key from the other dictionary, so a key holds one type at a time. Reading a key as
 * the other type gives the caller's default.
 */
using Kestrane.Engine.Storage;

namespace Kestrane.Engine.Tests.Localization;

/// <summary>A store that lives in memory; <see cref="Flush"/> only counts calls.</summary>
internal sealed class MemoryKeyValueStore : IKeyValueStore
{
    /// <summary>
    /// Ordinal comparison makes keys that differ in case separate entries.
    /// </summary>
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        // Without this, a key changed from string to integer would still answer GetString with its
        // old text.
        _strings.Remove(key);
        _ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    public void Flush() => FlushCount++;
}
