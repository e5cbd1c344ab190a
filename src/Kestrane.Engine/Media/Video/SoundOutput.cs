/*
 * Judges by environment variables and files alone, opening no sound device; VideoService takes the
 * answer as its default when its caller does not choose.
 */
namespace Kestrane.Engine.Media.Video;

/// <summary>Whether this machine has somewhere to play sound: a PulseAudio or PipeWire server, or an ALSA card.</summary>
internal static class SoundOutput
{
    public static bool IsAvailable()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        string? runtimeFolder = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // File.Exists is also true for a Unix socket, so a server's socket counts without
        // connecting to it.
        if (!string.IsNullOrEmpty(runtimeFolder)
            && (File.Exists(Path.Combine(runtimeFolder, "pulse", "native")) || File.Exists(Path.Combine(runtimeFolder, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            string cards = File.ReadAllText("/proc/asound/cards");
            // With ALSA loaded but no card, the file still holds "--- no soundcards ---", so
            // non-empty text is not enough.
            return cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            // A missing file or folder lands here too, as both exceptions derive from IOException:
            // no ALSA means no sound.
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
