namespace Kestrane.Desktop;

/// <summary>A file or folder the app ships with is missing or cannot be read: only installing the app again mends it.</summary>
internal sealed class ShippedFileException(string path, string detail, bool textCanBeDrawn, Exception? cause = null)
    : Exception($"{path}: {detail}", cause)
{
    public string Path { get; } = path;

    public string Detail { get; } = detail;

    /// <summary>False when the fault is in the fonts themselves: no screen can show the message then.</summary>
    public bool TextCanBeDrawn { get; } = textCanBeDrawn;

    /// <summary>Loads the shipped fonts and checks the pictures folder, so a damaged install stops start-up with one message.</summary>
    public static void CheckShippedFiles()
    {
        // The bold face first: the regular one loads it too, and a fault in it should name its own file.
        foreach ((string file, Func<object> load) in new (string, Func<object>)[]
        {
            (Scenes.Fonts.BoldFile, () => Scenes.Fonts.Bold),
            (Scenes.Fonts.RegularFile, () => Scenes.Fonts.Regular),
        })
        {
            try
            {
                _ = load();
            }
            catch (Exception ex) when (ex is FileNotFoundException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                throw new ShippedFileException(file, File.Exists(file) ? "the font cannot be read." : "the font is missing.", textCanBeDrawn: false, ex);
            }
        }

        if (!Directory.Exists(Scenes.Pictures.Folder))
        {
            throw new ShippedFileException(Scenes.Pictures.Folder, "the pictures folder is missing.", textCanBeDrawn: true);
        }
    }
}
