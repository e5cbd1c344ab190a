using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kestrane.Engine.Logging;

/// <summary>
/// Writes the interval between buffer swaps, one line per frame shown, to a tab-separated file:
/// <c>frame</c> (1 for the interval ending at the second swap), <c>interval_ms</c>, <c>at_ms</c> (the swap on the
/// monotonic clock that <see cref="Stopwatch"/> reads, the same in every process, so an outside driver can line the
/// frames up with its own steps) and <c>page</c> (a page or scene name the host gives, never what a client typed).
/// <see cref="Swapped"/> only stores the figures in a preallocated ring: it allocates nothing and never waits for the
/// disk. One background thread writes them out a few times a second and, at every change of page, one line of the
/// garbage collector's figures to the memory file. A ring overrun (the disk stalled) is written as a comment with
/// the number of frames left out. <see cref="Dispose"/> writes out everything stored before it returns (waiting
/// 5 seconds at most for the disk).
/// </summary>
public sealed class FrameTimeLog : IDisposable
{
    public const string FramesHeader = "frame\tinterval_ms\tat_ms\tpage";
    public const string MemoryHeader = "at_ms\tframe\tpage\tgc_heap_mib\tgc_committed_mib\tgc_fragmented_mib\tgc_count";

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly TimeSpan writeEvery = TimeSpan.FromMilliseconds(200);

    private readonly Entry[] _ring;
    private readonly string _framesPath;
    private readonly string? _memoryPath;
    private readonly Thread _writer;
    private readonly ManualResetEventSlim _stop = new();
    private readonly Action<string> _warn;
    private long _stored;
    private long _taken;
    private long _dropped;
    private long _frame;
    private long _previousSwap;
    private string? _previousPage;
    private bool _disposed;

    /// <param name="framesPath">The frame file, created or replaced (its folder must exist).</param>
    /// <param name="memoryPath">The file of the collector's figures at each page change; null for none.</param>
    /// <param name="warn">Told, on the writer's thread, when the files cannot be written.</param>
    /// <param name="capacity">Frames the ring holds before the writer must have caught up (8192: over two minutes at 60 Hz).</param>
    public FrameTimeLog(string framesPath, string? memoryPath, Action<string> warn, int capacity = 8192)
    {
        _warn = warn;
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new Entry[capacity];
        _framesPath = framesPath;
        _memoryPath = memoryPath;

        // The files are opened on the writer's thread: the main thread never waits for the disk.
        _writer = new Thread(Write) { IsBackground = true, Name = "Frame time log" };
        _writer.Start();
    }

    /// <summary>Frames not logged because the writer fell behind.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>
    /// The buffers were swapped at <paramref name="timestamp"/> (<see cref="Stopwatch.GetTimestamp"/>, taken right
    /// after the swap) with <paramref name="page"/> on screen. Main thread only.
    /// </summary>
    public void Swapped(long timestamp, string page)
    {
        long previous = _previousSwap;
        _previousSwap = timestamp;
        if (previous == 0)
        {
            _previousPage = page;
            return;
        }

        long frame = ++_frame;
        bool pageChanged = !ReferenceEquals(page, _previousPage);
        _previousPage = page;
        if (_stored - Volatile.Read(ref _taken) >= _ring.Length)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        _ring[_stored % _ring.Length] = new Entry(frame, timestamp - previous, timestamp, page, pageChanged);
        Volatile.Write(ref _stored, _stored + 1);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stop.Set();

        // A disk that hangs must not keep the process from ending: the writer is a background thread.
        if (_writer.Join(TimeSpan.FromSeconds(5)))
        {
            _stop.Dispose();
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Megabytes(long bytes) => bytes / 1048576.0;

    private void Write()
    {
        try
        {
            using var frames = new StreamWriter(_framesPath, append: false, utf8);
            using StreamWriter? memory = _memoryPath is null ? null : new StreamWriter(_memoryPath, append: false, utf8);
            frames.WriteLine(FramesHeader);
            memory?.WriteLine(MemoryHeader);
            long reportedDrops = 0;
            bool stopping;
            do
            {
                stopping = _stop.Wait(writeEvery);
                long stored = Volatile.Read(ref _stored);
                for (long i = Volatile.Read(ref _taken); i < stored; i++)
                {
                    Entry e = _ring[i % _ring.Length];
                    frames.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Frame}\t{Milliseconds(e.Interval):0.000}\t{Milliseconds(e.At):0.000}\t{e.Page}"));
                    if (e.PageChanged && memory is not null)
                    {
                        WriteMemory(memory, e);
                    }
                }

                Volatile.Write(ref _taken, stored);
                long dropped = Dropped;
                if (dropped != reportedDrops)
                {
                    frames.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# {dropped - reportedDrops} frames not logged: the writer fell behind"));
                    reportedDrops = dropped;
                }

                frames.Flush();
                memory?.Flush();
            }
            while (!stopping);

            if (memory is not null)
            {
                WriteMemory(memory, new Entry(_frame, 0, Stopwatch.GetTimestamp(), _previousPage ?? "-", PageChanged: true));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _warn($"[Frames] The frame time log cannot be written: {ex.GetType().Name}.");
        }
    }

    private static void WriteMemory(StreamWriter memory, Entry e)
    {
        // The figures of the last collection, read without causing one.
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        memory.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{Milliseconds(e.At):0.000}\t{e.Frame}\t{e.Page}\t{Megabytes(gc.HeapSizeBytes):0.00}\t{Megabytes(gc.TotalCommittedBytes):0.00}\t{Megabytes(gc.FragmentedBytes):0.00}\t{GC.CollectionCount(0)}"));
    }

    private readonly record struct Entry(long Frame, long Interval, long At, string Page, bool PageChanged);
}
