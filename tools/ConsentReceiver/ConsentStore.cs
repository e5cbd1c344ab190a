/*
 * Persists consent records in a SQLite table and reads them back with their receipts. The
 * constructor prepares the folder, file, table and index, so adding and listing can assume the
 * schema is there. Those calls share just the read-only connection string and each opens and
 * disposes its own connection, which leaves SQLite to coordinate overlapping calls through its
 * file locks.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kestrane.ConsentReceiver;

/// <summary>Accepted records in one SQLite file. Every statement is parameterised; one unpooled connection per call, so the file is free as soon as the host stops.</summary>
public sealed class ConsentStore
{
    /// <summary>
    /// The order is a contract: the insert's VALUES and the reader's ordinals 0 to 10 both follow
    /// it. All these columns are TEXT, so a mismatch would swap fields without an error.
    /// </summary>
    private const string Columns =
        "receipt_id, received_at, identifier, purpose_id, transaction_type, first_name, last_name, " +
        "contact_country, contact_city, last_transaction_system, preference_area";

    private readonly string _connectionString;

    public ConsentStore(string databasePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        // An absolute path keeps later connections on the same file if the working directory
        // changes, and gives a bare file name a folder: "a.db" under /data becomes /data/a.db.
        string fullPath = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        // Must precede the first Open, which would otherwise create the file with default
        // permissions.
        CreateOwnerOnly(fullPath);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = fullPath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        using SqliteConnection connection = Open();
        using SqliteCommand create = connection.CreateCommand();
        // Safe to repeat on an existing file, but IF NOT EXISTS leaves an existing table as it is,
        // so a column added here does not reach older files. AUTOINCREMENT makes ids grow with
        // each insert, which the listing order relies on.
        create.CommandText =
            "CREATE TABLE IF NOT EXISTS consent_records (" +
            " id INTEGER PRIMARY KEY AUTOINCREMENT, receipt_id TEXT NOT NULL UNIQUE, received_at TEXT NOT NULL," +
            " identifier TEXT NOT NULL, purpose_id TEXT NOT NULL, transaction_type TEXT NOT NULL," +
            " first_name TEXT NOT NULL, last_name TEXT NOT NULL, contact_country TEXT NOT NULL, contact_city TEXT NOT NULL," +
            " last_transaction_system TEXT NOT NULL, preference_area TEXT NOT NULL);" +
            "CREATE INDEX IF NOT EXISTS consent_records_identifier ON consent_records (identifier);";
        create.ExecuteNonQuery();
    }

    /// <summary>The records hold names and e-mail addresses, so a new file is readable by its owner only.</summary>
    private static void CreateOwnerOnly(string path)
    {
        // An existing file keeps its permissions. Windows does not support UnixCreateMode, so
        // there the file is left for SQLite to create.
        if (File.Exists(path) || OperatingSystem.IsWindows())
        {
            return;
        }

        // The mode is applied at creation, leaving no interval with wider access. CreateNew throws
        // if the file has appeared since the check. SQLite accepts the resulting empty file as a
        // new database.
        using (new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }))
        {
        }
    }

    public async Task<ConsentReceipt> AddAsync(ConsentRecord record, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Built before the insert so the row and the answer carry the same id and time. The time
        // is the system clock's, not that of the options' TimeProvider.
        var receipt = new ConsentReceipt(Guid.NewGuid().ToString("D"), DateTimeOffset.UtcNow);
        await using SqliteConnection connection = Open();
        await using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText =
            $"INSERT INTO consent_records ({Columns}) VALUES " +
            "($receipt, $received, $identifier, $purpose, $type, $first, $last, $country, $city, $system, $area)";
        insert.Parameters.AddWithValue("$receipt", receipt.ReceiptId);
        // The round-trip format keeps full precision and the offset, and ListAsync parses it back
        // to the same value.
        insert.Parameters.AddWithValue("$received", receipt.ReceivedAt.ToString("O", CultureInfo.InvariantCulture));
        insert.Parameters.AddWithValue("$identifier", record.Identifier);
        insert.Parameters.AddWithValue("$purpose", record.PurposeId);
        insert.Parameters.AddWithValue("$type", record.TransactionType);
        insert.Parameters.AddWithValue("$first", record.FirstName);
        insert.Parameters.AddWithValue("$last", record.LastName);
        insert.Parameters.AddWithValue("$country", record.ContactCountry);
        insert.Parameters.AddWithValue("$city", record.ContactCity);
        insert.Parameters.AddWithValue("$system", record.LastTransactionSystem);
        insert.Parameters.AddWithValue("$area", record.PreferenceAreaAestheticMedicine);
        // A failed or cancelled insert throws, so no receipt is returned for it.
        await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        return receipt;
    }

    /// <summary>Records in the order received; only those of <paramref name="identifier"/> when given (exact match).</summary>
    public async Task<List<StoredConsent>> ListAsync(string? identifier, CancellationToken cancellation)
    {
        await using SqliteConnection connection = Open();
        await using SqliteCommand select = connection.CreateCommand();
        select.CommandText = identifier is null
            ? $"SELECT {Columns} FROM consent_records ORDER BY id"
            : $"SELECT {Columns} FROM consent_records WHERE identifier = $identifier ORDER BY id";
        if (identifier is not null)
        {
            select.Parameters.AddWithValue("$identifier", identifier);
        }

        var found = new List<StoredConsent>();
        await using SqliteDataReader reader = await select.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
        {
            // Ordinals 0 and 1 form the receipt, 2 to 10 the record in its constructor's order.
            var receipt = new ConsentReceipt(
                reader.GetString(0), DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
            var record = new ConsentRecord(
                reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6),
                reader.GetString(7), reader.GetString(8), reader.GetString(9), reader.GetString(10));
            found.Add(new StoredConsent(receipt, record));
        }

        return found;
    }

    /// <summary>
    /// The caller owns the open connection and must dispose it; without pooling, that closes the
    /// file.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }
}
