using Kestrane.Engine.Core;

namespace Kestrane.Engine.Storage;

/// <summary>
/// Flushes a store again every <see cref="SqliteKeyValueStore.FlushRetrySeconds"/> of frame time while its last flush
/// failed, so the changes it keeps in memory reach the disk once there is room again, even when nothing else flushes.
/// Runs in the input phase, after the main-thread queue; in a frame without a failure it only reads one field.
/// </summary>
internal sealed class FlushRetry(SqliteKeyValueStore store) : IFrameSystem
{
    private float _waited;

    void IFrameSystem.ProcessInput(Runtime runtime)
    {
        if (store.LastFlushFailure is null)
        {
            _waited = 0f;
            return;
        }

        _waited += runtime.Time.DeltaTime;
        if (_waited >= SqliteKeyValueStore.FlushRetrySeconds)
        {
            _waited = 0f;
            store.Flush();
        }
    }
}
