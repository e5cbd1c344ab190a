namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>The signals the tests send, by their Linux numbers and their usual names (which the test names show).</summary>
public enum Signal
{
    SIGINT = 2,
    SIGKILL = 9,
    SIGTERM = 15,
}
