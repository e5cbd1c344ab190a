namespace Kestrane.Engine.Storage;

/// <summary>
/// Persistent integers and strings by key. Writes are visible to reads at once and reach disk only on
/// <see cref="Flush"/>, all together or not at all. Absent keys read 0 and "". Main thread only.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes every pending change in one transaction.</summary>
    void Flush();
}
