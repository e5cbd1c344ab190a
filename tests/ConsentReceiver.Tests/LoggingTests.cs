/*
 * Runs a receiver with its log captured at the lowest level, sends it an accepted record, two
 * faulty ones and an admin query, then searches the captured lines for personal data and tokens.
 */
using System.Net.Http.Json;
using Microsoft.Extensions.Logging;

namespace Kestrane.ConsentReceiver.Tests;

public sealed class LoggingTests
{
    [Fact]
    public async Task No_log_line_carries_a_name_an_address_or_the_token()
    {
        string folder = Path.Combine(Path.GetTempPath(), "consent-receiver-tests", Guid.NewGuid().ToString("N"));
        var log = new LogLines();
        var options = new ConsentReceiverOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "records.db"),
            ConfigureLogging = logging => logging.AddProvider(log).SetMinimumLevel(LogLevel.Trace),
        };
        using var client = new HttpClient();
        await using (ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(options, TestContext.Current.CancellationToken))
        {
            // One record is accepted, one has a wrong token and one has an address without an @,
            // so refusals are logged as well as success.
            string[] bodies = [ConsentBodies.Valid(), ConsentBodies.Valid(token: "wrong-token"), ConsentBodies.Valid(mail: "anna.rossi")];
            foreach (string body in bodies)
            {
                using HttpRequestMessage request = ConsentBodies.Request(receiver.ConsentAddress, body);
                (await client.SendAsync(request, TestContext.Current.CancellationToken)).Dispose();
            }

            // The query string carries the address too, which a logged request path would reveal.
            await client.GetFromJsonAsync<List<StoredConsent>>(new Uri(receiver.BaseAddress, "_admin/records?identifier=anna.rossi%40example.com"), TestContext.Current.CancellationToken);
        }

        Directory.Delete(folder, recursive: true);
        // These two checks show that the requests did reach the log; with an empty log the search
        // below would pass without testing anything.
        Assert.Contains(log.Lines, line => line.Contains("accepted", StringComparison.Ordinal));
        Assert.Contains(log.Lines, line => line.Contains("(401)", StringComparison.Ordinal));
        string[] secrets = ["anna", "Rossi", ConsentReceiverOptions.DevelopmentToken, "wrong-token"];
        foreach (string line in log.Lines)
        {
            foreach (string secret in secrets)
            {
                // Case is ignored, so "anna" also catches "Anna" and the start of the e-mail
                // address.
                Assert.DoesNotContain(secret, line, StringComparison.OrdinalIgnoreCase);
            }
        }
    }
}
