namespace Kestrane.Engine.Assets;

/// <summary>
/// A settings file that cannot be loaded. Start-up stops on it; the message names the file, the 1-based line and
/// the field, e.g. <c>Assets/Settings/ConnectionSettings.yaml, line 4: field 'timeout' expects a whole number, found 'abc'.</c>
/// </summary>
public sealed class SettingsFileException : Exception
{
    public SettingsFileException(string filePath, int line, string? field, string detail)
        : base(Compose(filePath, line, detail))
    {
        FilePath = filePath;
        Line = line;
        Field = field;
        Detail = detail;
    }

    public SettingsFileException(string filePath, int line, string? field, string detail, Exception innerException)
        : base(Compose(filePath, line, detail), innerException)
    {
        FilePath = filePath;
        Line = line;
        Field = field;
        Detail = detail;
    }

    /// <summary>The file (or folder) at fault, as the loader was given it.</summary>
    public string FilePath { get; }

    /// <summary>1-based; 0 when the fault has no line (a missing folder).</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the file and line.</summary>
    public string Detail { get; }

    /// <summary>The field at fault as a path (<c>retry.count</c>, <c>scenes[2]</c>); null when no field is.</summary>
    public string? Field { get; }

    private static string Compose(string filePath, int line, string detail) =>
        line > 0 ? $"{filePath}, line {line}: {detail}" : $"{filePath}: {detail}";
}
