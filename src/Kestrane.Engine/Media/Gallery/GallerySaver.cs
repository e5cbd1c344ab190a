using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// Saves pictures as files under the user's Pictures folder, one sub-folder per album. The bytes go first into a
/// hidden temporary file in the album folder, which is then renamed to its name in one step, never replacing another
/// picture: a name already taken gets " (2)", " (3)" and so on before its extension, also when two saves race for it. A set of
/// files (a picture and a document of the same content) shares one name and one counter, and is stored whole or not at all. The file work
/// runs on a background thread, as <see cref="BackgroundWork"/> that the runtime's quit waits for, so a save under way when the
/// app ends still lands whole; the callback comes through the main-thread queue. Failures are logged with the
/// album and the kind of error only, since file names may carry personal data. What is saved may be personal too, so
/// every file is readable by its owner only (0600) from the moment it is created, temporary files included, and an
/// album the saver creates is the owner's alone (0700); an album that exists keeps its mode, and so does the Pictures
/// folder.
/// </summary>
public sealed class GallerySaver : IGallerySaver
{
    private const int MaxCounter = 10_000;

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    private readonly MainThreadQueue _mainThread;
    private readonly BackgroundWork _work;

    /// <param name="runtime">Its main-thread queue gets the callbacks; its <see cref="Runtime.Background"/> runs the file work.</param>
    /// <param name="picturesFolder">The gallery's root; albums are created inside it, never outside.</param>
    public GallerySaver(Runtime runtime, string picturesFolder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentException.ThrowIfNullOrEmpty(picturesFolder);
        _mainThread = runtime.MainThread;
        _work = runtime.Background;
        PicturesFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(picturesFolder));
    }

    public string PicturesFolder { get; }

    /// <summary>A saver for the current user's Pictures folder (see <see cref="GalleryFolder"/>).</summary>
    public static GallerySaver ForCurrentUser(Runtime runtime) => new(runtime, GalleryFolder.ForCurrentUser());

    /// <inheritdoc/>
    public Task Save(byte[] bytes, string album, string fileName, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(callback);
        (string stem, string extension) = GalleryFileNames.FileName(fileName);
        return Save([new GalleryFile(extension, () => bytes)], album, stem, (success, paths) => callback(success, success ? paths[0] : string.Empty));
    }

    /// <inheritdoc/>
    public Task Save(IReadOnlyList<GalleryFile> files, string album, string stem, Action<bool, IReadOnlyList<string>> callback)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(album);
        ArgumentNullException.ThrowIfNull(stem);
        ArgumentNullException.ThrowIfNull(callback);
        if (files.Count == 0 || files.Any(f => f.Extension.Length > 0 && !GalleryFileNames.IsExtension(f.Extension))
            || files.Select(f => f.Extension).Distinct(StringComparer.OrdinalIgnoreCase).Count() != files.Count)
        {
            throw new ArgumentException("A set needs one or more files with distinct extensions of a dot and letters or digits.", nameof(files));
        }

        string safeAlbum = GalleryFileNames.Album(album);
        string[] extensions = [.. files.Select(f => f.Extension)];
        string safeStem = GalleryFileNames.Stem(stem, extensions);
        GalleryFile[] set = [.. files];
        return _work.Run(() =>
        {
            string[] paths = Write(set, safeAlbum, safeStem);
            _mainThread.Post(() => callback(paths.Length > 0, paths));
        });
    }

    private string[] Write(GalleryFile[] files, string album, string stem)
    {
        // Stryker disable once Conditional : combining the root with an empty album gives the root itself
        string folder = album.Length == 0 ? PicturesFolder : Path.Combine(PicturesFolder, album);
        var temps = new List<string>(files.Length);
        try
        {
            // The album is already free of separators and leading dots; this guards the rule itself.
            if (!IsInsideRoot(folder))
            {
                throw new UnauthorizedAccessException();
            }

            CreateAlbum(folder);
            foreach (GalleryFile file in files)
            {
                // The file before its bytes: an album that takes no file fails the save before a document is made for nothing.
                string temp = Path.Combine(folder, $".{Guid.NewGuid():N}.part");
                temps.Add(temp);
                using FileStream stream = CreateOwnerOnly(temp, bufferSize: 1);
                stream.Write(file.Bytes());
                stream.Flush(flushToDisk: true);
            }

            string[] paths = MoveToFreeNames(temps, folder, stem, files);
            temps.Clear();
            Log.Info($"[Gallery] Saved {(files.Length == 1 ? "a picture" : $"a set of {files.Length} files")} in album \"{album}\".");
            return paths;
        }
#pragma warning disable CA1031 // Every failure is reported through the callback, never thrown on a worker thread.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Warning($"[Gallery] Could not save {(files.Length == 1 ? "a picture" : "a set of files")} in album \"{album}\": {Describe(ex)}.");
            return [];
        }
        finally
        {
            temps.ForEach(TryDelete);
        }
    }

    /// <summary>Takes the first counter under which every file of the set has a free name, then renames them all.</summary>
    private static string[] MoveToFreeNames(List<string> temps, string folder, string stem, GalleryFile[] files)
    {
        for (int counter = 1; counter <= MaxCounter; counter++)
        {
            string name = counter == 1 ? stem : $"{stem} ({counter})";
            string[] paths = [.. files.Select(f => Path.Combine(folder, name + f.Extension))];
            if (!TryReserveAll(paths))
            {
                continue;
            }

            // File.Move without overwrite checks, then renames: two saves can pass the check together. So the names
            // are first claimed by creating them exclusively, and the finished files are renamed over those empty claims.
            try
            {
                for (int i = 0; i < paths.Length; i++)
                {
                    File.Move(temps[i], paths[i], overwrite: true);
                }

                return paths;
            }
            catch
            {
                // A set is stored whole or not at all: the files moved already go with the claims.
                Array.ForEach(paths, TryDelete);
                throw;
            }
        }

        throw new IOException("Every numbered name is taken.");
    }

    private static bool TryReserveAll(string[] paths)
    {
        for (int i = 0; i < paths.Length; i++)
        {
            if (Path.Exists(paths[i]) || !TryReserve(paths[i]))
            {
                for (int j = 0; j < i; j++)
                {
                    TryDelete(paths[j]);
                }

                return false;
            }
        }

        return true;
    }

    private static bool TryReserve(string path)
    {
        try
        {
            CreateOwnerOnly(path, bufferSize: 0).Dispose();
            return true;
        }
        catch (IOException) when (Path.Exists(path))
        {
            return false;
        }
    }

    /// <summary>
    /// A new file, its mode given to the kernel at creation (a chmod after writing would leave a moment in which any
    /// account may open it, and an open file stays readable). Renamed into place, it keeps the mode.
    /// </summary>
    private static FileStream CreateOwnerOnly(string path, int bufferSize)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnlyFile;
        }

        return new FileStream(path, options);
    }

    /// <summary>
    /// An album made by the saver is its owner's alone. The mode goes to the album only: a missing Pictures folder above
    /// it is made as the user's other folders are, and the Pictures folder itself, as an album, is left as it is.
    /// </summary>
    private void CreateAlbum(string folder)
    {
        if (OperatingSystem.IsWindows() || folder == PicturesFolder)
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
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
