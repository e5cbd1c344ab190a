using System.Globalization;
using Kestrane.ConsentReceiver;
using Kestrane.Engine.Localization;
using Microsoft.Data.Sqlite;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// The disk holding the data folder fills up after the app started: a client's consent then lives only in memory,
/// and the welcome page must say so until the store can write it, so that nobody closes the app on it unknowing.
/// The app runs as a process of its own over a small disk of the test's (<see cref="SmallDisk"/>), which the test
/// fills and frees as another program would.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private const string Folder = "~/.local/share/" + Program.DataFolderName;

    // Put into the text as a left-to-right isolate, so that it reads as written in a right-to-left sentence too.
    private const string IsolatedFolder = "\u2066" + Folder + "\u2069";

    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-full-disk-").FullName;
    private readonly int _port = Ports.Free();

    private string Home => Path.Combine(_root, "home");

    private string Data => Path.Combine(Home, ".local", "share", Program.DataFolderName);

    private string Pictures => Path.Combine(_root, "pictures");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [SmallDiskFact]
    public async Task A_consent_given_on_a_full_disk_is_said_to_be_unsaved_until_space_frees_then_outlives_a_kill_and_is_delivered_once()
    {
        using SmallDisk disk = SmallDisk.Mount(Data, 1024);
        disk.Run(() =>
        {
            Directory.CreateDirectory(Path.Combine(Data, "Settings"));
            File.WriteAllText(Path.Combine(Data, "Settings", "ConnectionSettings.yaml"), $"oneTrustBaseURL: http://127.0.0.1:{_port}{ConsentReceiverHost.ConsentPath}\n");
            File.WriteAllText(Path.Combine(Data, "Settings", "CameraSettings.yaml"), "virtualCameraEnabled: false\n");
        });
        LocalizationService texts = ShippedTexts();

        // The consent service is away: the record can only wait in the store.
        using (var app = HeadlessAppProcess.Start(disk, Home, Data, Pictures))
        {
            app.WaitFor("page Registration");
            disk.Fill();
            app.Send("register Anna Rossi anna.rossi@clinic.it");
            app.WaitFor("page Welcome");
            foreach (Language language in texts.Languages.Where(l => l.Enabled).Append(texts.Languages[0]))
            {
                app.Send("language " + language.Name);
                app.WaitFor("consent-line fits " + Text(texts, language, "consent.unsaved.diskFull", IsolatedFolder));
                Assert.Contains(Folder, app.Next("consent-line seen "), StringComparison.Ordinal);
            }

            Assert.Null(RecordOnDisk(disk));

            disk.Free();
            app.WaitFor("consent-line fits " + Text(texts, texts.Languages[0], "consent.waiting", 1));
            Assert.Equal(("Anna", "Rossi", "anna.rossi@clinic.it"), RecordOnDisk(disk));
            app.Kill();
        }

        await using ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(new ConsentReceiverOptions { Port = _port, DatabasePath = Path.Combine(_root, "consent.db") });
        using (var restarted = HeadlessAppProcess.Start(disk, Home, Data, Pictures))
        {
            restarted.WaitFor("page Registration");
            Eventually(() => RecordOnDisk(disk) is null, "the record to be delivered and erased from store.db");
        }

        StoredConsent stored = Assert.Single(await receiver.Store.ListAsync(null, CancellationToken.None));
        Assert.Equal(("Anna", "Rossi", "anna.rossi@clinic.it"), (stored.Record.FirstName, stored.Record.LastName, stored.Record.Identifier));
    }

    private static LocalizationService ShippedTexts()
    {
        var texts = new LocalizationService(new MemoryKeyValueStore(), LocalizationTable.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Assets", "Localization")));
        texts.Initialize();
        return texts;
    }

    /// <summary>The term as the app shows it in <paramref name="language"/>, with <paramref name="value"/> put in.</summary>
    private static string Text(LocalizationService texts, Language language, string term, object value)
    {
        Assert.True(texts.TrySetLanguage(language.Name));
        return string.Format(CultureInfo.InvariantCulture, texts.Translate(term), value);
    }

    /// <summary>The consent record store.db holds, read from the small disk as another program would, or null for none.</summary>
    private (string Name, string Surname, string Mail)? RecordOnDisk(SmallDisk disk) => disk.Run<(string, string, string)?>(() =>
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Data, "store.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM entries WHERE key LIKE 'consent.%' ORDER BY key";
        var values = new Dictionary<string, string>();
        using (SqliteDataReader reader = select.ExecuteReader())
        {
            while (reader.Read())
            {
                values[reader.GetString(0).Split('.')[^1]] = Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture)!;
            }
        }

        return values.TryGetValue("email", out string? mail) ? (values["name"], values["surname"], mail) : null;
    });

    private static void Eventually(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"Waited a minute for {what}.");
            Thread.Sleep(50);
        }
    }
}
