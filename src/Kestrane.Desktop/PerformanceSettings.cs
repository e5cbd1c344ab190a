using Kestrane.Engine.Assets;

namespace Kestrane.Desktop;

/// <summary>What the app records of its own performance, for measuring it; all of it off in the shipped settings.</summary>
public sealed class PerformanceSettings : SettingsAsset
{
    /// <summary>The file in the data folder's logs folder that <see cref="logFrameTimes"/> writes.</summary>
    public const string FrameTimesFile = "frame-times.tsv";

    /// <summary>The file in the logs folder of the collector's figures at each page change, beside the frame times.</summary>
    public const string MemoryFile = "gc-memory.tsv";

    /// <summary>
    /// Writes the time between buffer swaps of every frame shown, with the page on screen, to
    /// <c>logs/frame-times.tsv</c>, and the garbage collector's figures at each page change to <c>logs/gc-memory.tsv</c>.
    /// </summary>
    public bool logFrameTimes;
}
