namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// Files and folders readable by their owner only, the mode given to the kernel at creation: a chmod after writing
/// would leave a moment in which any account may open them, and an open file stays readable. Renamed, a file keeps it.
/// </summary>
internal static class GalleryOwnerOnly
{
    public const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode Folder = File | UnixFileMode.UserExecute;

    public static FileStream CreateFile(string path, bool replace = false)
    {
        var options = new FileStreamOptions
        {
            Mode = replace ? FileMode.Create : FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 1,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = File;
        }

        return new FileStream(path, options);
    }

    /// <summary>A folder that is the saver's own, so one found open to others is closed, unlike an album.</summary>
    public static void CreateOwnFolder(string path)
    {
        CreateFolder(path);
        if (!OperatingSystem.IsWindows() && System.IO.File.GetUnixFileMode(path) != Folder)
        {
            System.IO.File.SetUnixFileMode(path, Folder);
        }
    }

    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, Folder);
        }
    }
}
