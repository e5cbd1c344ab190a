/*
 * Checks that StoreSnapshot.Read copies the asked keys out of a store file without disturbing it,
 * even while another connection is writing, and that a path holding no store gives an empty
 * snapshot. Each test prepares the path in its own TempFolder, reads it once, then compares the
 * snapshot with what is on disk.
 */
using Kestrane.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kestrane.Engine.Tests.Storage;

public sealed class StoreSnapshotTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_asked_keys_are_read_while_the_holder_is_in_the_middle_of_a_flush_which_then_goes_through()
    {
        // A name with characters a file URI gives meaning to, so the path must be escaped to be found at all.
        string file = _folder.PathOf("a #1 ?x=%20", "store.db");
        // Disposed before the holder opens the file, so the exclusive transaction below meets no
        // other connection of this test.
        using (var store = new SqliteKeyValueStore(file))
        {
            store.SetString("language", "it");
            store.SetInt("count", 3);
            store.SetString("name", "Anna");
            store.Flush();
        }

        // Without pooling, Close really releases the file, so the temp folder can be deleted
        // afterwards.
        using var holder = new SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        Execute(holder, "BEGIN EXCLUSIVE; UPDATE entries SET value = 'de' WHERE key = 'language';");

        // The holder's change to "de" is not committed yet, so the read must give the last
        // committed value, "it".
        StoreSnapshot snapshot = StoreSnapshot.Read(file, "language", "count", "missing");

        Assert.Equal(("it", 3), (snapshot.GetString("language"), snapshot.GetInt("count")));
        Assert.False(snapshot.HasKey("name"), "only the keys asked for are read");
        Assert.False(snapshot.HasKey("missing"));
        Execute(holder, "COMMIT;");
        // Setting and flushing changes the snapshot only: it then holds "fr", while the reopened
        // store has the holder's "de".
        snapshot.SetString("language", "fr");
        snapshot.Flush();
        holder.Close();
        using var reopened = new SqliteKeyValueStore(file);
        Assert.Equal("de", reopened.GetString("language"));
        Assert.Equal(("fr", "Anna"), (snapshot.GetString("language"), reopened.GetString("name")));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("text")]
    [InlineData("folder")]
    public void A_file_that_is_no_store_reads_as_empty_and_is_left_as_it_was(string kind)
    {
        string file = _folder.PathOf("store.db");
        if (kind == "text")
        {
            File.WriteAllText(file, "not a store");
        }
        else if (kind == "folder")
        {
            Directory.CreateDirectory(file);
        }

        StoreSnapshot snapshot = StoreSnapshot.Read(file, "language");

        Assert.False(snapshot.HasKey("language"));
        // Reading must not create a missing file or leave any other file beside an existing one.
        Assert.Equal(kind == "missing" ? [] : [file], Directory.GetFileSystemEntries(_folder.Root));
        if (kind == "text")
        {
            Assert.Equal("not a store", File.ReadAllText(file));
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
