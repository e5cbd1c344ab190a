/*
 * Checks the SQLite-backed key-value store against a real file in a temporary folder. Writes first
 * live in the store's memory and reach the disk at a flush, so the usual path is to write, flush,
 * dispose and open a second store on the same file, which can know just what was committed.
 * Helpers go round the store: they run SQL on the file, read its header or plant an unreadable
 * file, to set up or observe what the store's own methods cannot. Log captures begin before the
 * step whose lines are counted, and triggers are added while no store is open.
 */
using System.Buffers.Binary;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrane.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no case sees
    /// the store file of another.
    /// </summary>
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The file sits one folder down, and that folder is the store's to create. A test that puts
    /// something at this path before a store has opened must create the folder itself.
    /// </summary>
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

    /// <summary>
    /// There is no conversion between kinds: the stored 7 is not read as the text "7", and asking
    /// for the wrong kind is answered like an absent key, with the default passed in.
    /// </summary>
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
    [InlineData("string 007", true, 0, "007")]
    [InlineData("string 12", true, 0, "12")]
    [InlineData("string 1e3", true, 0, "1e3")]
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
            // The writes run in order on one key. In "int 7|flush|delete" the 7 is already in the
            // file when the delete arrives, so the pending delete has to hide a persisted value,
            // whereas in "int 7|delete" it cancels one that never left memory.
            foreach (string write in writes.Split('|'))
            {
                Apply(store, "key", write);
            }

            // Checked twice: here the answer may still come from pending changes, and after the
            // reopen it can come from the file alone. Text such as "007" or "1e3" must survive
            // that trip as text, so GetInt gives 0 for it.
            AssertKey(store, present, expectedInt, expectedString);
            store.Flush();
            Assert.Equal(0, store.PendingChangeCount);
        }

        using var reopened = new SqliteKeyValueStore(StoreFile);
        AssertKey(reopened, present, expectedInt, expectedString);
    }

    [Fact]
    public void Dispose_closes_the_file()
    {
        var store = new SqliteKeyValueStore(StoreFile);
        store.SetInt("key", 1);
        store.Flush();
        // Finding the file in the list first proves that the listing works; otherwise the empty
        // list after Dispose would show nothing. The list comes from /proc, so this test needs
        // Linux.
        Assert.Contains(StoreFile, OpenFiles.Under(_folder.Root));

        store.Dispose();

        Assert.Empty(OpenFiles.Under(_folder.Root));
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

            // One change of each sort on top of flushed data: a new value, a new kind, a delete
            // and a new key. Dispose does not flush, so the reopened store shows 1, "old", 3 and
            // no "fresh".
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
        // The counter is compared with this reading and not with a fixed number, because creating
        // the file and its table may commit transactions of their own.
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
        // Twenty overwrites and five deletes, 25 changes in all, raise the counter by one. A
        // commit per change would raise it by 25.
        Assert.Equal(afterFirst + 1, ChangeCounter());

        store.Flush();
        // Neither call changes anything: key-29 already holds 29 and "never-set" has no value to
        // delete. Both must therefore leave nothing pending, and the flush after them must not
        // touch the file.
        store.SetInt("key-29", 29);
        store.DeleteKey("never-set");
        Assert.Equal(0, store.PendingChangeCount);
        store.Flush();
        Assert.Equal(afterFirst + 1, ChangeCounter());
    }

    /// <summary>
    /// Each name selects a case in WriteBadFile, which throws on a name it does not know, so a new
    /// kind needs a case there too.
    /// </summary>
    public static TheoryData<string> BadFiles => ["not a database", "random bytes", "damaged page", "foreign table"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_readable_store_is_moved_aside_and_the_store_starts_empty(string kind)
    {
        WriteBadFile(kind);
        // Read before the store opens, since opening moves the file away; the bytes are compared
        // later with the moved copy.
        byte[] original = File.ReadAllBytes(StoreFile);
        using var capture = LogCapture.Begin();

        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            // The "damaged page" file did hold key-1, so this shows that the store starts empty
            // and does not salvage part of the old contents.
            Assert.False(store.HasKey("key-1"));
            store.SetString("after", "recovered");
            store.Flush();
        }

        LogLine warning = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("[Store] store.db is not a readable store (SQLite error ", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith(" and started empty.", warning.Message, StringComparison.Ordinal);
        // The warning names the file and its new name but not the folder they are in.
        Assert.DoesNotContain(_folder.Root, warning.Message, StringComparison.Ordinal);
        string movedAside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StoreFile)!, "store.db.corrupt-*"));
        Assert.Contains(Path.GetFileName(movedAside), warning.Message, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(movedAside));

        Assert.Empty(OpenFiles.Under(_folder.Root)); // neither the moved file nor the new one is left open
        using var reopened = new SqliteKeyValueStore(StoreFile);
        Assert.Equal("recovered", reopened.GetString("after"));
        // Still the one warning from before: the replacement file opens as a normal store and is
        // not moved aside in its turn.
        Assert.Single(capture.Lines);
    }

    [Fact]
    public void An_erased_value_leaves_no_trace_in_the_file()
    {
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            store.SetString("name", "Zoë Łukasiewicz");
            store.SetString("kept", "plain");
            store.Flush();
            store.SetString("name", "Anna");
            store.DeleteKey("kept");
            store.Flush();
        }

        // The raw bytes are searched because SQLite can leave old content in the unused space of a
        // page, where no query would show it. Finding "Anna" proves that the search does see
        // stored text, so the two misses mean something.
        byte[] file = File.ReadAllBytes(StoreFile);
        Assert.Equal(-1, file.AsSpan().IndexOf("Łukasiewicz"u8));
        Assert.Equal(-1, file.AsSpan().IndexOf("plain"u8));
        Assert.NotEqual(-1, file.AsSpan().IndexOf("Anna"u8));
        Assert.False(File.Exists(StoreFile + "-journal"), "the journal is deleted after each flush");
    }

    [Fact]
    public void A_flush_sqlite_refuses_writes_nothing_and_keeps_every_change_for_the_next_flush()
    {
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            // Committed before the trigger exists, so the refused flush has an old value on disk
            // that it must leave alone.
            store.SetInt("kept", 1);
            store.Flush();
        }

        // A trigger stands in for a full or failing disk: it aborts the transaction at one key.
        RunSql("CREATE TRIGGER refuse BEFORE INSERT ON entries WHEN NEW.key = 'poison' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        ErrorWatch.Expect("[Store] Flush failed");
        using var capture = LogCapture.Begin();
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            store.SetInt("good", 2);
            store.DeleteKey("kept");
            store.SetString("poison", "x");

            store.Flush();

            // The three are the new "good", the delete of "kept" and the refused "poison"; the two
            // harmless ones stay pending as well, because they share the transaction.
            Assert.Equal(3, store.PendingChangeCount);
            LogLine error = Assert.Single(capture.Lines);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.StartsWith("[Store] Flush failed, 3 changes stay pending: ", error.Message, StringComparison.Ordinal);
            Assert.Contains("refused", error.Message, StringComparison.Ordinal);
            // "kept" is still 1 and "good" still absent, which reads as 0. RAISE(ABORT) undoes
            // just the statement that hit it, so anything the transaction wrote earlier is gone
            // only because the store rolls back.
            Assert.Equal((1, 0), ReadBack());

            // The delete takes the place of the refused write. The trigger fires on inserts of
            // that key, so the next flush passes and takes the other two changes with it.
            store.DeleteKey("poison");
            store.Flush();

            Assert.Equal(0, store.PendingChangeCount);
            Assert.Equal((0, 2), ReadBack());
        }

        (int Kept, int Good) ReadBack()
        {
            // A second store on the file while the first is still open: it does not share the
            // first one's pending changes, so it reports what has been committed.
            using var reopened = new SqliteKeyValueStore(StoreFile);
            Assert.False(reopened.HasKey("poison"));
            return (reopened.GetInt("kept"), reopened.GetInt("good"));
        }
    }

    [Fact]
    public void A_failed_flush_says_why_until_one_succeeds_and_tells_listeners_only_when_that_changes()
    {
        // Opening and closing a store creates the file and its entries table, without which the
        // trigger below could not be created.
        using (new SqliteKeyValueStore(StoreFile))
        {
        }

        // A trigger stands in for a failing disk: it aborts the transaction at one key.
        RunSql("CREATE TRIGGER refuse BEFORE INSERT ON entries WHEN NEW.key = 'poison' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        ErrorWatch.Expect("[Store] Flush failed");
        using var capture = LogCapture.Begin();
        using var store = new SqliteKeyValueStore(StoreFile);
        var told = new List<(bool Failing, int Pending)>();
        // The state is read inside the handler, so the list also proves that the failure and the
        // pending count are already up to date when listeners are told.
        store.SaveStateChanged += () => told.Add((store.LastFlushFailure is not null, store.PendingChangeCount));

        store.SetString("poison", "x");
        store.SetInt("good", 1);
        store.Flush();
        store.Flush(); // fails as the last one did: nothing new to tell
        store.SetInt("more", 2);
        store.Flush();

        StoreFlushFailure failure = store.LastFlushFailure!;
        Assert.Equal((false, Path.GetDirectoryName(StoreFile)), (failure.DiskFull, failure.Folder));
        Assert.Contains("refused", failure.Reason, StringComparison.Ordinal);
        // The trigger would accept "good", yet it counts as unsaved because the flush it was part
        // of failed. A key that was never written has nothing to save.
        Assert.Equal((true, false), (store.HasUnsavedChange("good"), store.HasUnsavedChange("never-written")));

        store.DeleteKey("poison");
        store.Flush();

        Assert.Null(store.LastFlushFailure);
        Assert.False(store.HasUnsavedChange("good"));
        // Four failing or passing flushes that matter give three entries: the first fails with 2
        // pending, the second repeats that and stays silent, the third fails with 3 pending, and
        // the last succeeds with 0.
        Assert.Equal([(true, 2), (true, 3), (false, 0)], told);
        // Error lines are cut after their first colon and space, since what follows is SQLite's
        // own wording. The repeated failure adds no line here either.
        Assert.Equal(
            [
                (LogLevel.Error, "[Store] Flush failed, 2 changes stay pending: "),
                (LogLevel.Error, "[Store] Flush failed, 3 changes stay pending: "),
                (LogLevel.Information, "[Store] Flushed after an earlier failure: the 3 changes kept in memory are on disk."),
            ],
            capture.Lines.Select(l => (l.Level, l.Level == LogLevel.Error ? l.Message[..l.Message.IndexOf(": ", StringComparison.Ordinal)] + ": " : l.Message)));
    }

    [Fact]
    public void A_store_closed_while_its_changes_could_not_be_written_says_how_many_are_lost()
    {
        using (new SqliteKeyValueStore(StoreFile))
        {
        }

        // Without a WHEN clause this trigger refuses every insert, so neither change can reach the
        // file.
        RunSql("CREATE TRIGGER refuse BEFORE INSERT ON entries BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        ErrorWatch.Expect("[Store] ");
        using var capture = LogCapture.Begin();
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            store.SetInt("first", 1);
            store.SetInt("second", 2);
            store.Flush();
        }

        // The capture outlives the store because this line is written by Dispose. It is the last
        // line, after the error the failed flush logged.
        Assert.Equal("[Store] Closed with 2 changes that could not be written: they are lost.", capture.Lines[^1].Message);
    }

    // Values another program left in the table: numbers past an int, reals, blobs and NULL-free odd types.
    [Theory]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("1099511627776")]
    [InlineData("1.5")]
    [InlineData("x'00ff'")]
    public void A_value_this_store_did_not_write_reads_as_absent_until_the_key_is_written(string sqlValue)
    {
        new SqliteKeyValueStore(StoreFile).Dispose();
        // The first two numbers lie one past either end of the int range. 1099511627776 is 2 to
        // the power 40, whose low 32 bits are zero, so a plain cast would pass it off as 0. The
        // 'plain' row shows that an odd value does not spoil its neighbours.
        RunSql($"INSERT INTO entries (key, value) VALUES ('odd', {sqlValue}), ('plain', 4);");

        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            Assert.False(store.HasKey("odd"));
            Assert.Equal(-1, store.GetInt("odd", -1));
            Assert.Equal("none", store.GetString("odd", "none"));
            Assert.Equal(4, store.GetInt("plain"));
            store.SetInt("odd", 9);
            store.Flush();
        }

        using var reopened = new SqliteKeyValueStore(StoreFile);
        Assert.Equal(9, reopened.GetInt("odd"));
    }

    // SQLite itself deletes a stray -journal or -wal that does not belong to the file; a -shm file it leaves.
    [Fact]
    public void A_file_moved_aside_takes_its_companion_files_with_it()
    {
        const string suffix = "-shm";
        WriteBadFile("not a database");
        File.WriteAllText(StoreFile + suffix, "left over");
        using var capture = LogCapture.Begin();

        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            store.SetInt("after", 1);
            store.Flush();
        }

        // The pattern also matches the moved companion, whose name is the moved file's name plus
        // the suffix, so that one is filtered out to leave the main file.
        string movedAside = Assert.Single(
            Directory.GetFiles(Path.GetDirectoryName(StoreFile)!, "store.db.corrupt-*"), f => !f.EndsWith(suffix, StringComparison.Ordinal));
        Assert.Equal("left over", File.ReadAllText(movedAside + suffix));
        Assert.False(File.Exists(StoreFile + suffix));
        using var reopened = new SqliteKeyValueStore(StoreFile);
        Assert.Equal(1, reopened.GetInt("after"));
    }

    [Fact]
    public void A_second_unreadable_file_is_moved_aside_beside_the_first()
    {
        using var capture = LogCapture.Begin();
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        // Each round overwrites the fresh store left by the round before with bad text. The three
        // moves follow quickly on one another and must still get different names, or an earlier
        // file would be lost.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(StoreFile, $"bad {i}");
            new SqliteKeyValueStore(StoreFile).Dispose();
        }

        string[] moved = Directory.GetFiles(Path.GetDirectoryName(StoreFile)!, "store.db.corrupt-*");
        // Sorted by content, because the order in which the folder lists its files is not
        // guaranteed.
        Assert.Equal(["bad 0", "bad 1", "bad 2"], moved.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.Equal(3, capture.Lines.Count);
    }

    /// <summary>
    /// A name added here needs its own arm in the switch below; the last arm takes whatever is left
    /// and calls AttachTo.
    /// </summary>
    public static TheoryData<string> Members => ["GetInt", "GetString", "HasKey", "HasUnsavedChange", "SetInt", "SetString", "DeleteKey", "Flush", "AttachTo"];

    [Theory]
    [MemberData(nameof(Members))]
    public void A_disposed_store_refuses_every_use(string member)
    {
        var store = new SqliteKeyValueStore(StoreFile);
        store.SetInt("key", 1);
        store.Dispose();
        // Disposing twice must be harmless; an exception here would fail the test before the
        // member is tried.
        store.Dispose();

        Action use = member switch
        {
            "GetInt" => () => store.GetInt("key"),
            "GetString" => () => store.GetString("key"),
            "HasKey" => () => store.HasKey("key"),
            "HasUnsavedChange" => () => store.HasUnsavedChange("key"),
            "SetInt" => () => store.SetInt("key", 2),
            "SetString" => () => store.SetString("key", "2"),
            "DeleteKey" => () => store.DeleteKey("key"),
            "Flush" => store.Flush,
            _ => () => store.AttachTo(new Runtime(new FixedFrameClock(1f / 60f))),
        };

        Assert.Throws<ObjectDisposedException>(use);
    }

    [Fact]
    public void Missing_keys_values_and_paths_are_refused()
    {
        using var store = new SqliteKeyValueStore(StoreFile);

        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => store.SetString("key", null!));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.AttachTo(null!));
        // Assert.Throws wants the exact type, so an empty path must give ArgumentException itself
        // and not ArgumentNullException.
        Assert.Throws<ArgumentException>(() => new SqliteKeyValueStore(""));
        // The refused SetString used this key, so a refusal must come before anything is recorded.
        Assert.False(store.HasKey("key"));
        Assert.Equal(0, store.PendingChangeCount);
    }

    [Fact]
    public void A_folder_where_the_store_file_belongs_is_named_in_the_error()
    {
        Directory.CreateDirectory(StoreFile);

        DataFolderException error = Assert.Throws<DataFolderException>(() => new SqliteKeyValueStore(StoreFile));

        Assert.Equal(StoreFile, error.Path);
        Assert.Equal(DataFolderProblem.InTheWay, error.Problem);
        Assert.Equal($"{StoreFile}: is a folder, where a file belongs.", error.Message);
    }

    [Fact]
    public void A_store_file_that_cannot_be_created_is_named_in_the_error()
    {
        // The path used below exists on Linux alone; elsewhere the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The kernel's process folder takes no new files, even from root.
        DataFolderException error = Assert.Throws<DataFolderException>(() => new SqliteKeyValueStore("/proc/kestrane-store.db"));

        Assert.Equal("/proc/kestrane-store.db", error.Path);
        Assert.Equal(DataFolderProblem.NotWritable, error.Problem);
        Assert.StartsWith("the store file cannot be created (", error.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void An_attached_store_flushes_when_the_runtime_quits()
    {
        var runtime = new Runtime(new FixedFrameClock(1f / 60f));
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            store.AttachTo(runtime);
            // There is no call to Flush, and Dispose does not flush, so the value found after the
            // reopen can only have been saved by Quit.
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

        // The unsaved change is dropped without a word: the line about lost changes belongs to a
        // store whose flush had failed, and here none was tried.
        Assert.Empty(capture.Lines);
        using var reopened = new SqliteKeyValueStore(StoreFile);
        Assert.False(reopened.HasKey("isDone"));
    }

    [Fact]
    public void A_store_attached_again_follows_only_the_new_runtime()
    {
        var first = new Runtime(new FixedFrameClock(1f / 60f));
        var second = new Runtime(new FixedFrameClock(1f / 60f));
        using (var store = new SqliteKeyValueStore(StoreFile))
        {
            store.AttachTo(first);
            store.AttachTo(second);
            store.SetInt("isDone", 1);

            // Attaching to the second runtime ended the tie to the first, so this Quit must leave
            // the change pending.
            first.Quit();
            Assert.Equal(1, store.PendingChangeCount);
            second.Quit();
            Assert.Equal(0, store.PendingChangeCount);
        }

        using var reopened = new SqliteKeyValueStore(StoreFile);
        Assert.Equal(1, reopened.GetInt("isDone"));
    }

    private void RunSql(string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled connection
        // would stay open and could get in the way of the store that opens the file next.
        using var connection = new SqliteConnection($"Data Source={StoreFile};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Apply(SqliteKeyValueStore store, string key, string write)
    {
        // Splitting at the first space keeps later spaces in the text, and "string " gives an
        // empty second part, which stores the empty string. "delete" and "flush" have no second
        // part, so their cases must not read one.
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
        // Presence needs its own check, because GetInt gives 0 for an absent key, for text and for
        // a stored 0 alike.
        Assert.Equal(present, store.HasKey("key"));
        Assert.Equal(expectedInt, store.GetInt("key"));
        Assert.Equal(expectedString, store.GetString("key"));
    }

    /// <summary>SQLite bumps the big-endian counter at offset 24 of the file header once per committed write transaction.</summary>
    private uint ChangeCounter()
    {
        // The store under test still has the file open for writing, so this handle must allow
        // others to read and write.
        using var stream = new FileStream(StoreFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Just enough of the header: the counter takes the four bytes from 24 to 27.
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
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(StoreFile, noise);
                break;
            case "damaged page":
                // The real store builds this file, so its header and schema are genuine. It has to
                // be disposed before the damage is done. 200 values of 100 characters fill well
                // over two pages, so the overwrite stays inside the file.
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
                    // Pages count from 1, so with pages of 4096 bytes page 2 covers bytes 4096 to
                    // 8191, exactly what is overwritten here.
                    stream.Position = 4096;
                    stream.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }

                break;
            case "foreign table":
                // A sound SQLite database whose table has the right name but neither a key nor a
                // value column, so the store must reject it for its shape and not for damage.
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
