namespace Kestrane.Engine.Storage;

/// <summary>
/// A file or folder of the data folder that the app cannot use; start-up stops on it. The message names the path and
/// what is wrong, e.g. <c>/home/u/.local/share/app/logs: is a file, where a folder belongs.</c>
/// </summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string path, DataFolderProblem problem, string detail, Exception? innerException = null)
        : base($"{path}: {detail}", innerException)
    {
        Path = path;
        Problem = problem;
        Detail = detail;
    }

    /// <summary>The path at fault, in full.</summary>
    public string Path { get; }

    public DataFolderProblem Problem { get; }

    /// <summary>What is wrong with it, without the path.</summary>
    public string Detail { get; }

    internal static DataFolderException FileInTheWay(string path) =>
        new(path, DataFolderProblem.InTheWay, "is a file, where a folder belongs.");

    internal static DataFolderException FolderInTheWay(string path) =>
        new(path, DataFolderProblem.InTheWay, "is a folder, where a file belongs.");

    internal static DataFolderException InUse(string path) =>
        new(path, DataFolderProblem.InUse, "is in use by another copy of the program.");

    /// <summary>"cannot be written (permission denied)": the reason without the path, which the system's message repeats.</summary>
    internal static DataFolderException NotWritable(string path, string what, Exception cause) =>
        new(path, DataFolderProblem.NotWritable, $"{what} ({Reason(cause)}).", cause);

    private static string Reason(Exception cause)
    {
        if (cause is UnauthorizedAccessException)
        {
            return "permission denied";
        }

        // .NET writes "Read-only file system : '/path'"; the path is said once already.
        string message = cause.Message;
        int pathStart = message.IndexOf(" : '", StringComparison.Ordinal);
        return (pathStart > 0 ? message[..pathStart] : message).TrimEnd('.');
    }
}
