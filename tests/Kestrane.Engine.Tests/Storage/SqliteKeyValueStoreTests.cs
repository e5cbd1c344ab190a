using System.Buffers.Binary;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrane.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string StoreFile => _folder.PathOf("data", "store.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Absent_keys_read_zero_and_empty_or_the_callers_default()
    {
        using var store = new SqliteKeyValueStore(StoreFile);

        Assert.True(File.Exists(StoreFile), "the store creates its folder and file");
        if (!OperatingSystem.IsWindows())
        {
            // It will hold personal values.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile));
        }

        Assert.False(store.HasKey("missing"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(5, store.GetInt("missing", 5));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
    }

    [Fact]
    public void Reading_the_other_kind_gives_the_callers_default()
    {
        using var store = new SqliteKeyValueStore(StoreFile);
        store.SetInt("number", 7);
        store.SetString("text", "seven");

        Assert.Equal("none", store.GetString("number", "none"));
        Assert.Equal(-1, store.GetInt("text", -1));
    }

    // Writes are '|'-separated: "int N", "string S", "delete", or "flush" (so later writes change a persisted key).
    [Theory]
    [InlineData("int 7", true, 7, "")]
    [InlineData("int -2147483648", true, int.MinValue, "")]
    [InlineData("int 2147483647", true, int.MaxValue, "")]
    [InlineData("string Zoë Łukasiewicz 😀", true, 0, "Zoë Łukasiewicz 😀")]
    [InlineData("string O'Brien'); DROP TABLE entries; --", true, 0, "O'Brien'); DROP TABLE entries; --")]
    [InlineData("string ", true, 0, "")]
    [InlineData("int 7|int 8", true, 8, "")]
    [InlineData("int 7|string seven", true, 0, "seven")]
    [InlineData("string seven|int 7", true, 7, "")]
    [InlineData("string seven|flush|int 7", true, 7, "")]
    [InlineData("int 7|flush|string seven", true, 0, "seven")]
    [InlineData("int 7|delete", false, 0, "")]
    [InlineData("int 7|flush|delete", false, 0, "")]
    [InlineData("string x|flush|delete|int 3", true, 3, "")]
    [InlineData("delete", false, 0, "")]
    public void A_key_reads_its_last_write_at_once_and_after_a_flush_and_reopen(
        string writes, bool present, int expectedInt, string expectedString)
    {
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            foreach (string write in writes.Split('|'))
            {
                Apply(store, "key", write);
            }

            AssertKey(store, present, expectedInt, expectedString);
            store.Flush();
            Assert.Equal(0, store.PendingChangeCount);
        }

        using var reopened = new SqliteKeyValueStore(StoreFile);
        AssertKey(reopened, present, expectedInt, expectedString);
    }

    [Fact]
    public void Changes_since_the_last_flush_are_visible_at_once_but_lost_on_reopen()
    {
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            store.SetInt("counter", 1);
            store.SetString("name", "old");
            store.SetInt("doomed", 3);
            store.Flush();

            store.SetInt("counter", 2);
            store.SetInt("name", 5);
            store.DeleteKey("doomed");
            store.SetString("fresh", "new");

            Assert.Equal(2, store.GetInt("counter"));
            Assert.Equal(5, store.GetInt("name"));
            Assert.False(store.HasKey("doomed"));
            Assert.Equal("new", store.GetString("fresh"));
        }

        using var reopened = new SqliteKeyValueStore(StoreFile);
        Assert.Equal(1, reopened.GetInt("counter"));
        Assert.Equal("old", reopened.GetString("name"));
        Assert.Equal(3, reopened.GetInt("doomed"));
        Assert.False(reopened.HasKey("fresh"));
    }

    [Fact]
    public void A_flush_commits_every_pending_change_in_one_transaction_and_a_flush_with_nothing_pending_writes_nothing()
    {
        using var store = new SqliteKeyValueStore(StoreFile);
        for (int i = 0; i < 30; i++)
        {
            store.SetInt($"key-{i}", i);
        }

        store.Flush();
        uint afterFirst = ChangeCounter();

        for (int i = 0; i < 20; i++)
        {
            store.SetString($"key-{i}", $"text {i}");
        }

        for (int i = 20; i < 25; i++)
        {
            store.DeleteKey($"key-{i}");
        }

        store.Flush();
        Assert.Equal(afterFirst + 1, ChangeCounter());

        store.Flush();
        store.SetInt("key-29", 29);
        store.DeleteKey("never-set");
        Assert.Equal(0, store.PendingChangeCount);
        store.Flush();
        Assert.Equal(afterFirst + 1, ChangeCounter());
    }

    public static TheoryData<string> BadFiles => ["not a database", "random bytes", "damaged page", "foreign table"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_readable_store_is_moved_aside_and_the_store_starts_empty(string kind)
    {
        WriteBadFile(kind);
        byte[] original = File.ReadAllBytes(StoreFile);
        using var capture = LogCapture.Begin();

        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            Assert.False(store.HasKey("key-1"));
            store.SetString("after", "recovered");
            store.Flush();
        }

        LogLine warning = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.DoesNotContain(_folder.Root, warning.Message, StringComparison.Ordinal);
        string movedAside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StoreFile)!, "store.db.corrupt-*"));
        Assert.Contains(Path.GetFileName(movedAside), warning.Message, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(movedAside));

        using var reopened = new SqliteKeyValueStore(StoreFile);
        Assert.Equal("recovered", reopened.GetString("after"));
        Assert.Single(capture.Lines);
    }

    [Fact]
    public void An_attached_store_flushes_when_the_runtime_quits()
    {
        var runtime = new Runtime(new FixedFrameClock(1f / 60f));
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            store.AttachTo(runtime);
            store.SetInt("isDone", 1);
            runtime.Quit();
        }

        using var reopened = new SqliteKeyValueStore(StoreFile);
        Assert.Equal(1, reopened.GetInt("isDone"));
    }

    [Fact]
    public void A_disposed_store_no_longer_listens_to_the_runtime()
    {
        var runtime = new Runtime(new FixedFrameClock(1f / 60f));
        using var capture = LogCapture.Begin();
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            store.AttachTo(runtime);
            store.SetInt("isDone", 1);
        }

        runtime.Quit();

        Assert.Empty(capture.Lines);
        using var reopened = new SqliteKeyValueStore(StoreFile);
        Assert.False(reopened.HasKey("isDone"));
    }

    private static void Apply(SqliteKeyValueStore store, string key, string write)
    {
        string[] parts = write.Split(' ', 2);
        switch (parts[0])
        {
            case "int":
                store.SetInt(key, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "string":
                store.SetString(key, parts[1]);
                break;
            case "delete":
                store.DeleteKey(key);
                break;
            case "flush":
                store.Flush();
                break;
            default:
                throw new ArgumentException($"Unknown write '{write}'.", nameof(write));
        }
    }

    private static void AssertKey(SqliteKeyValueStore store, bool present, int expectedInt, string expectedString)
    {
        Assert.Equal(present, store.HasKey("key"));
        Assert.Equal(expectedInt, store.GetInt("key"));
        Assert.Equal(expectedString, store.GetString("key"));
    }

    /// <summary>SQLite bumps the big-endian counter at offset 24 of the file header once per committed write transaction.</summary>
    private uint ChangeCounter()
    {
        using var stream = new FileStream(StoreFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> header = stackalloc byte[28];
        stream.ReadExactly(header);
        return BinaryPrimitives.ReadUInt32BigEndian(header[24..]);
    }

    private void WriteBadFile(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        switch (kind)
        {
            case "not a database":
                File.WriteAllText(StoreFile, "name=Zoë\nemail=zoe@example.org\n");
                break;
            case "random bytes":
                byte[] noise = new byte[8192];
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(StoreFile, noise);
                break;
            case "damaged page":
                using (var store = new SqliteKeyValueStore(StoreFile))
                {
                    for (int i = 0; i < 200; i++)
                    {
                        store.SetString($"key-{i}", new string('x', 100));
                    }

                    store.Flush();
                }

                // Page 2 holds the table's root; the header page stays intact, so the file still looks like SQLite.
                using (var stream = new FileStream(StoreFile, FileMode.Open, FileAccess.Write))
                {
                    stream.Position = 4096;
                    stream.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }

                break;
            case "foreign table":
                using (var connection = new SqliteConnection($"Data Source={StoreFile};Pooling=False"))
                {
                    connection.Open();
                    using SqliteCommand create = connection.CreateCommand();
                    create.CommandText = "CREATE TABLE entries (id INTEGER PRIMARY KEY, payload BLOB)";
                    create.ExecuteNonQuery();
                }

                break;
            default:
                throw new ArgumentException($"Unknown bad file '{kind}'.", nameof(kind));
        }
    }
}
