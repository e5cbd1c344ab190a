using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrane.Engine.Tests.Storage;

/// <summary>
/// The store on a real disk that fills up: a small tmpfs of the test's own (<see cref="SmallDisk"/>), filled to its
/// last byte after the store opened, as another program filling the user's disk would.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private const float FrameTime = 0.5f;
    private static readonly int retryFrames = (int)(SqliteKeyValueStore.FlushRetrySeconds / FrameTime);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SmallDiskFact]
    public void On_a_full_disk_the_changes_stay_in_memory_and_a_retry_every_few_seconds_of_frame_time_saves_them_once_space_frees()
    {
        ErrorWatch.Expect("[Store] Flush failed");
        using SmallDisk disk = SmallDisk.Mount(_folder.PathOf("data"), 256);
        string file = Path.Combine(disk.Folder, "store.db");
        disk.Run(() =>
        {
            var runtime = new Runtime(new FixedFrameClock(FrameTime));
            using var capture = LogCapture.Begin();
            using var store = new SqliteKeyValueStore(file);
            store.AttachTo(runtime);
            int told = 0;
            store.SaveStateChanged += () => told++;
            store.SetString("first", "on disk");
            store.Flush();

            disk.Fill();
            store.SetString("second", "in memory");
            store.Flush();

            StoreFlushFailure failure = store.LastFlushFailure!;
            Assert.Equal((true, disk.Folder), (failure.DiskFull, failure.Folder));
            Assert.Equal((false, true), (store.HasUnsavedChange("first"), store.HasUnsavedChange("second")));
            Assert.Equal(("on disk", null), OnDisk(file));

            // Retries while the disk is still full fail quietly.
            runtime.RunFrames(2 * retryFrames);
            Assert.Equal((1, 1), (told, capture.Lines.Count));

            disk.Free();
            runtime.RunFrames(retryFrames - 1);
            Assert.Equal(("on disk", null), OnDisk(file)); // not at every frame

            runtime.RunFrame();
            Assert.Equal(("on disk", "in memory"), OnDisk(file));
            Assert.Equal((2, false, null), (told, store.HasUnsavedChange("second"), store.LastFlushFailure));
            Assert.Equal(
                [
                    (LogLevel.Error, "[Store] Flush failed, 1 changes stay pending: SQLite Error 13: 'database or disk is full'."),
                    (LogLevel.Information, "[Store] Flushed after an earlier failure: the 1 changes kept in memory are on disk."),
                ],
                capture.Lines.Select(l => (l.Level, l.Message)));
        });
    }

    /// <summary>What the file holds for the two keys, read by a connection of its own.</summary>
    private static (string? First, string? Second) OnDisk(string file)
    {
        using var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT value FROM entries WHERE key = $key";
        SqliteParameter key = select.Parameters.Add("$key", SqliteType.Text);
        key.Value = "first";
        string? first = select.ExecuteScalar() as string;
        key.Value = "second";
        return (first, select.ExecuteScalar() as string);
    }
}
