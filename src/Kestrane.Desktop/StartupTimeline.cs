namespace Kestrane.Desktop;

/// <summary>
/// The moments of the start before the first frame, kept as they pass and reported with the first landing frame's line,
/// so the start-up benchmark can tell the runtime's start, the window and the first frame apart. UTC, since the first
/// read of local time loads the time-zone data.
/// </summary>
internal static class StartupTimeline
{
    public static DateTime MainEntered { get; private set; }

    public static DateTime WindowOpen { get; private set; }

    public static void MarkMainEntered() => MainEntered = DateTime.UtcNow;

    public static void MarkWindowOpen() => WindowOpen = DateTime.UtcNow;

    /// <summary>"main N ms, window open N ms" after <paramref name="processStart"/> (UTC), or empty when not marked.</summary>
    public static string Describe(DateTime processStart) =>
        MainEntered == default || WindowOpen == default
            ? string.Empty
            : FormattableString.Invariant($" (main {(MainEntered - processStart).TotalMilliseconds:0} ms, window open {(WindowOpen - processStart).TotalMilliseconds:0} ms)");
}
