/*
 * Starts the app's services in-process on a temp data folder and checks the idle time they load:
 * the shipped settings give 300 seconds, and an override that is negative, NaN or infinite makes
 * the start throw.
 */
using Kestrane.Assessment.App;
using Kestrane.Engine.Core;
using Kestrane.Engine.Storage;

namespace Kestrane.Desktop.Tests.Startup;

/// <summary>The idle time before the "Still there?" prompt: shipped at 5 minutes, and a time no one can wait stops start-up.</summary>
[Collection(App.AppCollection.Name)]
public sealed class PrivacySettingsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-privacy-settings-").FullName;

    public void Dispose()
    {
        // The services registered by a start are shared state that outlives the test, so they are
        // cleared before the next test runs.
        Services.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_shipped_idle_time_is_5_minutes()
    {
        var runtime = new Runtime(new FixedFrameClock(0.1f));
        using (AppServices.Start(runtime, new DataPaths(Path.Combine(_root, "data")), Path.Combine(AppContext.BaseDirectory, "Assets"), Path.Combine(_root, "pictures")))
        {
            // The field is written in minutes and read here in seconds: 5 × 60 = 300.
            Assert.Equal(300f, runtime.Assets.FindFirst<PrivacySettings>()!.IdleSeconds);
        }
    }

    [Theory]
    [InlineData("-1")]
    [InlineData(".nan")]
    [InlineData(".inf")]
    public void An_idle_time_that_cannot_be_waited_stops_start_up_naming_the_file_the_line_and_the_field(string minutes)
    {
        string settings = Directory.CreateDirectory(Path.Combine(_root, "data", "Settings")).FullName;
        File.WriteAllText(Path.Combine(settings, "PrivacySettings.yaml"), $"# the clinic's own\nidleMinutes: {minutes}\n");

        // Throws accepts exactly this type, so a raw parser or range exception would fail the
        // test.
        StartupFailure failure = Assert.Throws<StartupFailure>(() =>
            AppServices.Start(new Runtime(new FixedFrameClock(0.1f)), new DataPaths(Path.Combine(_root, "data")), Path.Combine(AppContext.BaseDirectory, "Assets"), Path.Combine(_root, "pictures")));

        Assert.Contains("PrivacySettings.yaml", failure.Message, StringComparison.Ordinal);
        Assert.Contains("line 2", failure.Message, StringComparison.Ordinal);
        Assert.Contains("idleMinutes", failure.Message, StringComparison.Ordinal);
    }
}
