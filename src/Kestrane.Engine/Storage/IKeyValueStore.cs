namespace Kestrane.Engine.Storage;

/// <summary>
/// Persistent integers and strings by key. Writes are visible to reads at once and reach disk only on
/// <see cref="Flush"/>, all together or not at all. Absent keys read 0 and "". Main thread only.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>
    /// Why the last flush wrote nothing (a full disk, an I/O error), or null when it succeeded or none has failed.
    /// While it is set, the changes since the last good flush live only in memory, and a crash or a kill loses them.
    /// </summary>
    StoreFlushFailure? LastFlushFailure { get; }

    /// <summary>
    /// Raised on the main thread after a flush that changes what is kept only in memory or why: one that fails when
    /// the last succeeded, or fails for another reason or with more changes pending than the last failure, and the
    /// one that succeeds after a failure. Not raised by retries that fail as the last one did.
    /// </summary>
    event Action? SaveStateChanged;

    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    /// <summary>Whether <paramref name="key"/> was set or deleted since the last flush that succeeded: what the disk holds for it is older.</summary>
    bool HasUnsavedChange(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes every pending change in one transaction.</summary>
    void Flush();
}
