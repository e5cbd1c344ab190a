/*
 * Exercises RollingFileLogSink on real files in a temporary folder. Write only queues a line, and
 * the file is written afterwards, so a test either disposes the sink, which drains the queue, or
 * polls until the result shows. Rolling renames the full file to a numbered one and starts afresh,
 * with higher numbers for older files. The failure test also replaces the console's error writer
 * and the HOME variable, and puts both back.
 */
using Kestrane.Engine.Logging;
using Kestrane.Engine.Tests.Assets;

namespace Kestrane.Engine.Tests.Logging;

// One test swaps the console's error writer, which is process-wide.
[Collection(StaticStateCollection.Name)]
public sealed class RollingFileLogSinkTests : IDisposable
{
    private const string Name = "app.log";

    private readonly TempFolder _folder = new();

    private string LogFile => Path.Combine(_folder.Path, Name);

    [Fact]
    public void Lines_land_with_utc_timestamp_and_level()
    {
        // 10:15 at an offset of one hour is 09:15 UTC, which shows that the offset is applied and
        // not just dropped.
        var clock = new FixedClock(new DateTimeOffset(2025, 1, 31, 10, 15, 2, 123, TimeSpan.FromHours(1)));
        // The block ends before the file is read, so that Dispose has written out the queue.
        using (var sink = new RollingFileLogSink(_folder.Path, Name, timeProvider: clock))
        {
            sink.Write(LogLevel.Information, "[Video] ready");
            // The line break is escaped, which keeps one message to one line of the file.
            sink.Write(LogLevel.Warning, "two\nlines");
            sink.Write(LogLevel.Error, "failed");
        }

        Assert.Equal(
            [
                "2025-01-31T09:15:02.123Z [info] [Video] ready",
                "2025-01-31T09:15:02.123Z [warn] two\\nlines",
                "2025-01-31T09:15:02.123Z [error] failed",
            ],
            File.ReadAllLines(LogFile));
    }

    /// <summary>
    /// The file in use counts towards keepFiles, so 1 leaves no numbered file. The number goes
    /// before the last extension only, as in tool.day.1.txt, or at the end when there is none, as
    /// in trace.1.
    /// </summary>
    [Theory]
    [InlineData(Name, 1, 200, new[] { "app.log" })]
    [InlineData(Name, 2, 200, new[] { "app.1.log", "app.log" })]
    [InlineData(Name, 3, 200, new[] { "app.2.log", "app.1.log", "app.log" })]
    [InlineData(Name, 2, 199, new[] { "app.1.log", "app.log" })]
    [InlineData("tool.day.txt", 3, 200, new[] { "tool.day.2.txt", "tool.day.1.txt", "tool.day.txt" })]
    [InlineData("trace", 2, 200, new[] { "trace.1", "trace" })]
    public void Rolling_keeps_the_newest_lines_in_at_most_the_given_number_of_files(string fileName, int keepFiles, long maxBytes, string[] oldestFirst)
    {
        using (var sink = new RollingFileLogSink(_folder.Path, fileName, maxBytes, keepFiles))
        {
            // Sixty divides evenly by five and by four lines a file, so the file in use is full
            // when the loop ends and the exact count below holds. A file rolls only when the next
            // line does not fit, not as soon as it is full.
            for (int i = 0; i < 60; i++)
            {
                // Two digits keep each line the same length: 24 for the timestamp, 6 for the tag,
                // 7 for the text, two spaces and a newline make 40 bytes.
                sink.Write(LogLevel.Information, $"line {i:00}");
            }
        }

        Assert.Equal(
            oldestFirst.Order(StringComparer.Ordinal),
            Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(oldestFirst, f => Assert.InRange(new FileInfo(Path.Combine(_folder.Path, f)).Length, 1, maxBytes));

        // Oldest file first, the lines read as one unbroken run that ends with the last line written.
        int[] numbers = oldestFirst
            .SelectMany(f => File.ReadAllLines(Path.Combine(_folder.Path, f)))
            .Select(l => int.Parse(l[^2..], System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();
        // With three files of 200 bytes, 15 lines remain, 45 to 59. With two files of 199 bytes, 8
        // remain, 52 to 59.
        Assert.Equal(Enumerable.Range(60 - numbers.Length, numbers.Length), numbers);

        // Each line takes 40 bytes with its newline: a 200-byte file holds five, one byte less only four.
        Assert.Equal((int)(maxBytes / 40) * keepFiles, numbers.Length);
    }

    [Fact]
    public void A_sink_makes_its_folder_and_refuses_settings_that_cannot_work()
    {
        string nested = Path.Combine(_folder.Path, "a", "b");
        var sink = new RollingFileLogSink(nested, Name, maxBytes: 1, keepFiles: 2);
        Assert.Equal(Path.Combine(nested, Name), sink.FilePath);
        sink.Write(LogLevel.Information, "longer than one byte");
        sink.Dispose();
        // A second Dispose must do nothing.
        sink.Dispose();

        // The one line is over the limit but gets the fresh file to itself; no empty file rolls away before it.
        Assert.Equal([Name], Directory.GetFiles(nested).Select(Path.GetFileName));
        Assert.EndsWith("[info] longer than one byte", Assert.Single(File.ReadAllLines(Path.Combine(nested, Name))), StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RollingFileLogSink(_folder.Path, Name, maxBytes: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RollingFileLogSink(_folder.Path, Name, keepFiles: 0));
        Assert.Throws<ArgumentException>(() => new RollingFileLogSink("", Name));
        // The name must be a plain file name: empty names, the dot names and anything with a
        // folder part are refused.
        foreach (string notAName in new[] { "", ".", "..", "logs/app.log", "../app.log", "/tmp/app.log" })
        {
            Assert.Throws<ArgumentException>(() => new RollingFileLogSink(_folder.Path, notAName));
        }
    }

    [Fact]
    public void An_existing_log_is_appended_to_and_rolls_once_it_is_full()
    {
        File.WriteAllText(LogFile, "earlier run\n");
        // The 12 bytes already there and the new line of 41 stay well below 1024, so nothing
        // rolls.
        using (var sink = new RollingFileLogSink(_folder.Path, Name, maxBytes: 1024))
        {
            sink.Write(LogLevel.Information, "this run");
        }

        Assert.Equal("earlier run", File.ReadAllLines(LogFile)[0]);
        Assert.EndsWith("[info] this run", File.ReadAllLines(LogFile)[1], StringComparison.Ordinal);

        // This makes 1001 bytes. The next line takes 57, and 1058 is over the limit, so the sink
        // must count what the file held before it was opened.
        File.WriteAllText(LogFile, new string('x', 1000) + "\n");
        using (var sink = new RollingFileLogSink(_folder.Path, Name, maxBytes: 1024))
        {
            sink.Write(LogLevel.Information, "a line that does not fit");
        }

        Assert.EndsWith("a line that does not fit", Assert.Single(File.ReadAllLines(LogFile)), StringComparison.Ordinal);
        // The old content moved as a whole, with nothing added.
        Assert.Equal(1001, new FileInfo(Path.Combine(_folder.Path, "app.1.log")).Length);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_the_next_line_tries_again()
    {
        // A folder where the file belongs fails every open, even for root.
        Directory.CreateDirectory(LogFile);
        TextWriter console = Console.Error;
        var errors = new StringWriter();
        Console.SetError(TextWriter.Synchronized(errors));
        // The system's message names the log's path; under the home folder that path holds the account name.
        string? home = Environment.GetEnvironmentVariable("HOME");
        // With HOME set to the test folder, the path in the report should be shortened to
        // ~/app.log.
        Environment.SetEnvironmentVariable("HOME", _folder.Path);
        try
        {
            // Disposing drains the queue, so both lines have failed before the report is read.
            using (var sink = new RollingFileLogSink(_folder.Path, Name))
            {
                sink.Write(LogLevel.Information, "lost 1");
                sink.Write(LogLevel.Information, "lost 2");
            }

            // Two lines were lost, but the sink reports only the first failure.
            string reported = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("[warn] [Log] the log file cannot be written: ", reported, StringComparison.Ordinal);
            Assert.Contains("~/app.log", reported, StringComparison.Ordinal);
            Assert.DoesNotContain(_folder.Path, reported, StringComparison.Ordinal);

            // A new sink reports afresh, which brings the total to two lines.
            using (var sink = new RollingFileLogSink(_folder.Path, Name))
            {
                sink.Write(LogLevel.Information, "lost 3");
                // The folder must stay until "lost 3" has failed. If it went earlier, that line
                // could still reach the file and break the last check.
                new FramePump().RunUntil(() => errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length == 2);
                Directory.Delete(LogFile);
                sink.Write(LogLevel.Information, "kept");
            }
        }
        finally
        {
            Console.SetError(console);
            // If HOME was not set before, home is null, and setting null removes the variable
            // again.
            Environment.SetEnvironmentVariable("HOME", home);
        }

        // Lines that failed are dropped, not written later: only "kept" is in the file.
        Assert.EndsWith("[info] kept", Assert.Single(File.ReadAllLines(LogFile)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_is_on_disk_once_the_queue_runs_dry_without_waiting_for_dispose()
    {
        using var sink = new RollingFileLogSink(_folder.Path, Name);

        sink.Write(LogLevel.Warning, "[Store] flushed");

        // The sink is still open here, so the line must reach the file without help from Dispose.
        // Polling is needed because the writing happens after Write returns.
        new FramePump().RunUntil(() => File.Exists(LogFile) && ReadShared(LogFile).EndsWith("[warn] [Store] flushed\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Dispose_writes_out_every_queued_line_from_every_thread()
    {
        var sink = new RollingFileLogSink(_folder.Path, Name);

        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 1000; i++)
            {
                sink.Write(LogLevel.Information, $"t{t} {i}");
            }
        });
        // Up to 4000 lines may still be queued here, and Dispose returns only when they are
        // written.
        sink.Dispose();
        // A late line is dropped without an exception, and the count of 4000 below shows that it
        // never reached the file.
        sink.Write(LogLevel.Error, "after dispose");

        Assert.Empty(Kestrane.Engine.Tests.Storage.OpenFiles.Under(_folder.Path));

        string[] lines = File.ReadAllLines(LogFile);
        Assert.Equal(4000, lines.Length);
        for (int t = 0; t < 4; t++)
        {
            string prefix = $"[info] t{t} ";
            // Lines of different producers may mix, but each producer's own must keep their order.
            // Cutting after the first space removes the timestamp, so "[info] t2 17" is left to
            // compare.
            Assert.Equal(
                Enumerable.Range(0, 1000).Select(i => $"{prefix}{i}"),
                lines.Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)));
        }
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The sink may hold the file open for writing, so the reader has to allow that through its
    /// share flags. Where sharing is enforced, a plain read would be refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// The test passes a time with an offset, but GetUtcNow must return one with offset zero.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }
}
