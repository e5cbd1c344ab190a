/*
 * Runs the app against a local HTTP peer that answers 429 with a 600-second Retry-After, registers
 * a client and waits until a next attempt is scheduled. It then switches through the enabled
 * languages, comparing the consent line with its translation filled with the count 1 and the
 * attempt's time. A hidden card or wrong text fails at once, while layout problems are gathered
 * and asserted last, so one run reports them for all those languages.
 */
using System.Globalization;
using Kestrane.Assessment.Network;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;

namespace Kestrane.Desktop.Tests.App;

/// <summary>The welcome page while the consent service has asked for a long pause, in every shipped language.</summary>
[Collection(AppCollection.Name)]
public sealed class ConsentPauseLineTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-pause-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        // The test's using locals are disposed before this runs; the delete throws if the folder
        // was never created.
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_line_says_at_what_local_time_the_next_attempt_goes_and_fits_its_card()
    {
        using var peer = new RawHttpPeer("HTTP/1.1 429 Too Many Requests\nRetry-After: 600\nContent-Length: 0\n\n");
        string data = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(data, "Settings"));
        File.WriteAllText(Path.Combine(data, "Settings", "ConnectionSettings.yaml"), $"oneTrustBaseURL: {peer.Url}consent\n");
        File.WriteAllText(Path.Combine(data, "Settings", "CameraSettings.yaml"), "virtualCameraEnabled: false\n");
        using var app = new AppHarness(data, Path.Combine(_root, "pictures"));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Register();
        app.RunUntil(() => OneTrust.NextAttempt is not null, "the service's pause");
        // Taken once, before the loop: an attempt at 10:00 UTC reads "12:00" on a machine at
        // UTC+2.
        string at = TimeZoneInfo.ConvertTime(OneTrust.NextAttempt!.Value, TimeZoneInfo.Local).ToString("HH:mm", CultureInfo.InvariantCulture);

        var problems = new List<string>();
        LocalizationService translations = Services.Get<LocalizationService>();
        foreach (Language language in translations.Languages.Where(l => l.Enabled))
        {
            Assert.True(translations.TrySetLanguage(language.Name));
            app.Frames(2);
            ConsentStatusLine line = Assert.Single(app.Runtime.FindAll<ConsentStatusLine>());
            Assert.True(line._panel!.ActiveInHierarchy, $"{language.Code}: the consent card is hidden");
            Assert.Equal(
                string.Format(CultureInfo.InvariantCulture, translations.Translate("consent.waiting.next"), 1, at),
                line._text!.Text);
            problems.AddRange(TextFit.Problems(line._panel).Select(p => $"{language.Code}: {p}"));
        }

        // The 600 seconds far outlast the loop, so a second request would mean the pause was not
        // kept.
        Assert.Equal(1, peer.Requests);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }
}
