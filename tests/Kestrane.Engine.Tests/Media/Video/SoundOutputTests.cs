/*
 * Checks what SoundOutput.IsAvailable accepts as a way to play sound: a server named in
 * PULSE_SERVER, or an entry "pulse/native" or "pipewire-0" in the folder that XDG_RUNTIME_DIR
 * names. Each test points both variables at its own values, and Dispose restores the saved ones.
 */
using Kestrane.Engine.Media.Video;
using Kestrane.Engine.Tests.Assets;

namespace Kestrane.Engine.Tests.Media.Video;

/// <summary>The sound check reads the process environment, so these run alone and put it back.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SoundOutputTests : IDisposable
{
    private readonly string? _pulseServer = Environment.GetEnvironmentVariable("PULSE_SERVER");
    private readonly string? _runtimeFolder = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
    private readonly TempFolder _folder = new();

    [Theory]
    [InlineData("unix:/run/pulse/native", null)]
    [InlineData("", "pulse/native")]
    [InlineData(null, "pipewire-0")]
    public void A_sound_server_named_or_found_in_the_runtime_folder_counts(string? pulseServer, string? socket)
    {
        // A null value removes the variable, so the rows cover it being set, empty and absent.
        Environment.SetEnvironmentVariable("PULSE_SERVER", pulseServer);
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", _folder.Path);
        if (socket is not null)
        {
            // An ordinary empty file stands in for the socket; its presence is enough.
            _folder.Write(socket, string.Empty);
        }

        Assert.True(SoundOutput.IsAvailable());
    }

    [Fact]
    public void A_runtime_folder_without_a_server_socket_does_not_count()
    {
        if (File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal))
        {
            return; // This machine has a sound card; the point is the machine without.
        }

        Environment.SetEnvironmentVariable("PULSE_SERVER", string.Empty);
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", _folder.Path);
        // Creates the "pulse" folder without "native" in it, so the folder alone must not count.
        _folder.Write("pulse/other", string.Empty);

        Assert.False(SoundOutput.IsAvailable());
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PULSE_SERVER", _pulseServer);
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", _runtimeFolder);
        _folder.Dispose();
    }
}
