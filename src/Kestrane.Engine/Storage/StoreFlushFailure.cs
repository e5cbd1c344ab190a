namespace Kestrane.Engine.Storage;

/// <summary>
/// Why a store's last flush wrote nothing: the changes it held stay in memory, pending, until a flush succeeds. It
/// carries no value of the store, only where the file is and what the disk said.
/// </summary>
public sealed class StoreFlushFailure
{
    public StoreFlushFailure(string folder, bool diskFull, string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(reason);
        Folder = folder;
        DiskFull = diskFull;
        Reason = reason;
    }

    /// <summary>The folder that holds the store file, in full (show it through <see cref="HomeFolder.Hide(string)"/>).</summary>
    public string Folder { get; }

    /// <summary>Whether the disk holding <see cref="Folder"/> had no room left; else it failed some other way (an I/O error, a lock).</summary>
    public bool DiskFull { get; }

    /// <summary>The database's own message, such as "database or disk is full".</summary>
    public string Reason { get; }

    /// <summary>Whether <paramref name="other"/> says the same thing (the same folder, kind and reason).</summary>
    public bool SameAs(StoreFlushFailure? other) =>
        other is not null && other.Folder == Folder && other.DiskFull == DiskFull && other.Reason == Reason;
}
