using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Kestrane.Engine.Storage;

namespace Kestrane.Engine.Logging;

/// <summary>
/// Writes "2025-01-31T09:15:02.123Z [warn] message" lines to <c>folder/fileName</c>, the name the host gives. A write
/// only queues the line (it never waits for the disk); one background thread appends queued lines and flushes whenever
/// the queue runs dry. Before a line would take the file past <c>maxBytes</c>, the file rolls: for "app.log",
/// app.log becomes app.1.log, app.1.log becomes app.2.log and so on, keeping <c>keepFiles</c> files in all. <see cref="Dispose"/>
/// writes out everything queued before it returns. Safe to call from any thread.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeepFiles = 5;

    // Bounds memory when the disk stalls; lines past it are counted and the count is logged once the writer catches up.
    private const int QueueCapacity = 10_000;

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly BlockingCollection<string> _queue = new(QueueCapacity);
    private readonly Thread _writer;
    private readonly TimeProvider _time;
    private readonly string _folder;
    private readonly string _stem;
    private readonly string _extension;
    private readonly long _maxBytes;
    private readonly int _keepFiles;

    private StreamWriter? _file;
    private long _size;
    private int _dropped;
    private bool _failureReported;
    private int _disposed;

    /// <param name="folder">Created if missing.</param>
    /// <param name="fileName">The current file's name, without folders; the older files take a number before its extension.</param>
    /// <param name="maxBytes">The size a file may reach before it rolls (a single longer line still gets a file of its own).</param>
    /// <param name="keepFiles">Files kept in all, the current one included; the oldest is deleted when a roll would pass it.</param>
    /// <param name="timeProvider">The clock for the timestamps; the system clock by default.</param>
    public RollingFileLogSink(string folder, string fileName, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles, TimeProvider? timeProvider = null)
    {
        // Stryker disable once Statement : Directory.CreateDirectory refuses a null or empty path with the same exceptions
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName != Path.GetFileName(fileName) || fileName is "." or "..")
        {
            throw new ArgumentException($"A log file name names no folder: '{fileName}'.", nameof(fileName));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(keepFiles, 1);
        Directory.CreateDirectory(folder);
        _folder = folder;
        _maxBytes = maxBytes;
        _keepFiles = keepFiles;
        _stem = Path.GetFileNameWithoutExtension(fileName);
        _extension = Path.GetExtension(fileName);
        _time = timeProvider ?? TimeProvider.System;
        FilePath = Path.Combine(folder, fileName);
        // Stryker disable once String : the thread's name shows only in a debugger
        _writer = new Thread(WriteQueued) { IsBackground = true, Name = "Log file writer" };
        _writer.Start();
    }

    /// <summary>The file being written now.</summary>
    public string FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        // Stryker disable once Statement,Block : an add after close fails on the completed queue and is dropped by the catch below
        if (Volatile.Read(ref _disposed) != 0)
        {
            return;
        }

        // The time is taken here, on the caller's thread, so it is when the line was logged, not when it was written.
        string line = $"{Timestamp()} {LogFormat.LevelTag(level)} {LogFormat.OneLine(message)}";
        try
        {
            if (!_queue.TryAdd(line))
            {
                Interlocked.Increment(ref _dropped);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException)
        {
            // Disposed between the check and the add: the line arrived after the sink closed.
        }
    }

    /// <summary>Stops taking lines, waits until every queued line is on disk and closes the file.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _queue.CompleteAdding();
        _writer.Join();
        // Stryker disable once Statement : only releases the queue's wait handles; a late add fails on the completed queue either way
        _queue.Dispose();
    }

    private string Timestamp() =>
        _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private void WriteQueued()
    {
        while (_queue.TryTake(out string? line, Timeout.Infinite))
        {
            Append(line);
            while (_queue.TryTake(out line))
            {
                Append(line);
            }

            int dropped = Interlocked.Exchange(ref _dropped, 0);
            if (dropped > 0)
            {
                Append($"{Timestamp()} {LogFormat.LevelTag(LogLevel.Warning)} [Log] {dropped} lines were dropped: the log file could not keep up.");
            }

            try
            {
                _file?.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                DropFile(ex);
            }
        }

        DropFile(failure: null);
    }

    private void Append(string line)
    {
        try
        {
            int bytes = utf8.GetByteCount(line) + 1;
            if (_file is null)
            {
                Open();
            }

            if (_size > 0 && _size + bytes > _maxBytes)
            {
                Roll();
            }

            _file!.Write(line);
            _file.Write('\n');
            _size += bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DropFile(ex);
        }
    }

    private void Open()
    {
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = stream.Length;
        _file = new StreamWriter(stream, utf8);
    }

    private void Roll()
    {
        _file!.Dispose();
        _file = null;
        if (_keepFiles == 1)
        {
            File.Delete(FilePath);
        }
        else
        {
            File.Delete(NumberedPath(_keepFiles - 1));
            for (int n = _keepFiles - 2; n >= 1; n--)
            {
                if (File.Exists(NumberedPath(n)))
                {
                    // Stryker disable once Boolean : the target was moved on or deleted just before
                    File.Move(NumberedPath(n), NumberedPath(n + 1), overwrite: true);
                }
            }

            // Stryker disable once Boolean : the target was moved on or deleted just before
            File.Move(FilePath, NumberedPath(1), overwrite: true);
        }

        Open();
    }

    private string NumberedPath(int n) => Path.Combine(_folder, $"{_stem}.{n}{_extension}");

    /// <summary>Closes the file; after a failure the next line opens it again.</summary>
    private void DropFile(Exception? failure)
    {
        // The writer thread must never die of a full or read-only disk: it says so once on the console, drops the
        // lines it cannot write and tries again with the next one.
        if (failure is not null && !_failureReported)
        {
            _failureReported = true;
            Console.Error.WriteLine($"[warn] [Log] the log file cannot be written: {HomeFolder.Hide(failure.Message)}");
        }

        try
        {
            _file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Its buffered lines are lost with the file.
        }

        _file = null;
    }
}
