using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Media;

/// <summary>
/// Saves pictures as files under the user's Pictures folder, one sub-folder per album. The bytes go first into a
/// hidden temporary file in the album folder, which is then renamed to its name in one step, never replacing another
/// picture: a name already taken gets " (2)", " (3)" and so on before its extension, also when two saves race for it. The file work
/// runs on a background thread; the callback comes through the main-thread queue. Failures are logged with the
/// album and the kind of error only, since file names may carry personal data.
/// </summary>
public sealed class GallerySaver : IGallerySaver
{
    private const int MaxCounter = 10_000;

    private readonly MainThreadQueue _mainThread;

    /// <param name="mainThread">Where the callbacks are posted.</param>
    /// <param name="picturesFolder">The gallery's root; albums are created inside it, never outside.</param>
    public GallerySaver(MainThreadQueue mainThread, string picturesFolder)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentException.ThrowIfNullOrEmpty(picturesFolder);
        _mainThread = mainThread;
        PicturesFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(picturesFolder));
    }

    public string PicturesFolder { get; }

    /// <summary>A saver for the current user's Pictures folder (see <see cref="GalleryFolder"/>).</summary>
    public static GallerySaver ForCurrentUser(MainThreadQueue mainThread) => new(mainThread, GalleryFolder.ForCurrentUser());

    /// <inheritdoc/>
    public Task Save(byte[] bytes, string album, string fileName, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(album);
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(callback);
        string safeAlbum = GalleryFileNames.Album(album);
        (string stem, string extension) = GalleryFileNames.FileName(fileName);
        return Task.Run(() =>
        {
            string path = Write(bytes, safeAlbum, stem, extension);
            _mainThread.Post(() => callback(path.Length > 0, path));
        });
    }

    private string Write(byte[] bytes, string album, string stem, string extension)
    {
        string folder = album.Length == 0 ? PicturesFolder : Path.Combine(PicturesFolder, album);
        string? temp = null;
        try
        {
            // The album is already free of separators and leading dots; this guards the rule itself.
            if (!IsInsideRoot(folder))
            {
                throw new UnauthorizedAccessException();
            }

            Directory.CreateDirectory(folder);
            temp = Path.Combine(folder, $".{Guid.NewGuid():N}.part");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            string path = MoveToFreeName(temp, folder, stem, extension);
            temp = null;
            Log.Info($"[Gallery] Saved a picture in album \"{album}\".");
            return path;
        }
#pragma warning disable CA1031 // Every failure is reported through the callback, never thrown on a worker thread.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Warning($"[Gallery] Could not save a picture in album \"{album}\": {Describe(ex)}.");
            return string.Empty;
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }
    }

    private static string MoveToFreeName(string temp, string folder, string stem, string extension)
    {
        for (int counter = 1; counter <= MaxCounter; counter++)
        {
            string path = Path.Combine(folder, counter == 1 ? stem + extension : $"{stem} ({counter}){extension}");
            if (Path.Exists(path) || !TryReserve(path))
            {
                continue;
            }

            // File.Move without overwrite checks, then renames: two saves can pass the check together. So the name is
            // first claimed by creating it exclusively, and the finished file is renamed over that empty claim.
            try
            {
                File.Move(temp, path, overwrite: true);
                return path;
            }
            catch
            {
                TryDelete(path);
                throw;
            }
        }

        throw new IOException("Every numbered name is taken.");
    }

    private static bool TryReserve(string path)
    {
        try
        {
            new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            return true;
        }
        catch (IOException) when (Path.Exists(path))
        {
            return false;
        }
    }

    private bool IsInsideRoot(string folder)
    {
        string full = Path.GetFullPath(folder);
        return string.Equals(full, PicturesFolder, StringComparison.Ordinal)
            || full.StartsWith(PicturesFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    // Exception messages hold the path, and so the file name: only the kind of error is told.
    private static string Describe(Exception ex) => ex switch
    {
        UnauthorizedAccessException => "access denied",
        DirectoryNotFoundException => "folder not found",
        PathTooLongException => "path too long",
        IOException { HResult: 28 or 122 } => "disk full",
        IOException { HResult: 20 or 17 } => "a file stands where a folder should be",
        _ => ex.GetType().Name,
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
