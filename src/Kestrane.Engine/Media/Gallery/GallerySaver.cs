using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// Saves pictures as files under the user's Pictures folder, one sub-folder per album. A picture never replaces
/// another: a name already taken gets " (2)", " (3)" and so on before its extension, also when two saves race for it. A
/// set of files (a picture and a document of the same content) shares one name and one counter, and is stored whole or
/// not at all, also when the process is killed part-way: the files are written and synced in a hidden working folder of
/// the album that belongs to the saver, and appear under their names only by renames that never replace a file, each
/// with its full content (the steps are in <see cref="GallerySet"/>). What a killed save left there is finished or
/// removed by the next save and by <see cref="Sweep"/>, which the host calls at start. The file work runs on a
/// background thread, as <see cref="BackgroundWork"/> that the runtime's quit waits for; the callback comes through
/// the main-thread queue. Failures are logged with the album and the kind of error only, since file names may carry
/// personal data. What is saved may be personal too, so every file is readable by its owner only (0600) from the
/// moment it is created, and an album or working folder the saver creates is the owner's alone (0700); an album that
/// exists keeps its mode, and so does the Pictures folder.
/// </summary>
public sealed class GallerySaver : IGallerySaver
{
    /// <summary>The working folder's name when the host gives none.</summary>
    public const string DefaultWorkFolder = ".gallery-saving";

    private readonly MainThreadQueue _mainThread;
    private readonly BackgroundWork _work;
    private readonly string _workFolder;
    private readonly HashSet<string> _underWay = [];
    private readonly Lock _sweeping = new();

    /// <param name="runtime">Its main-thread queue gets the callbacks; its <see cref="Runtime.Background"/> runs the file work.</param>
    /// <param name="picturesFolder">The gallery's root; albums are created inside it, never outside.</param>
    /// <param name="workFolder">
    /// The hidden folder, in each album, where sets are written before they take their names. It is the saver's: what
    /// it holds is removed or finished at the next sweep.
    /// </param>
    public GallerySaver(Runtime runtime, string picturesFolder, string workFolder = DefaultWorkFolder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentException.ThrowIfNullOrEmpty(picturesFolder);
        ArgumentNullException.ThrowIfNull(workFolder);
        if (!workFolder.StartsWith('.') || workFolder.Length < 2 || GalleryFileNames.Album(workFolder[1..]) != workFolder[1..])
        {
            throw new ArgumentException("The working folder needs a hidden name of one safe folder, such as \".saving\".", nameof(workFolder));
        }

        _mainThread = runtime.MainThread;
        _work = runtime.Background;
        _workFolder = workFolder;
        PicturesFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(picturesFolder));
    }

    public string PicturesFolder { get; }

    /// <summary>Called before each step of a save or sweep with its name; a test child stops itself at a chosen one.</summary>
    internal Action<string>? Step { get; set; }

    /// <summary>A saver for the current user's Pictures folder (see <see cref="GalleryFolder"/>).</summary>
    public static GallerySaver ForCurrentUser(Runtime runtime, string workFolder = DefaultWorkFolder) =>
        new(runtime, GalleryFolder.ForCurrentUser(), workFolder);

    /// <summary>
    /// Finishes or removes, in the background, what saves killed part-way left in <paramref name="album"/>: a complete
    /// set takes its name (or the next free one), an incomplete one is deleted. Saves do it too, before they write.
    /// </summary>
    public Task Sweep(string album)
    {
        ArgumentNullException.ThrowIfNull(album);
        string safeAlbum = GalleryFileNames.Album(album);
        return _work.Run(() =>
        {
            string folder = AlbumFolder(safeAlbum);
            if (IsInsideRoot(folder))
            {
                SweepNow(folder, safeAlbum);
            }
        });
    }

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
        string folder = AlbumFolder(album);
        string id = Guid.NewGuid().ToString("N");
        GallerySet? set = null;
        try
        {
            // The album is already free of separators and leading dots; this guards the rule itself.
            if (!IsInsideRoot(folder))
            {
                throw new UnauthorizedAccessException();
            }

            CreateAlbum(folder);
            string work = Path.Combine(folder, _workFolder);
            GalleryOwnerOnly.CreateOwnFolder(work);
            SweepNow(folder, album);
            lock (_underWay)
            {
                _underWay.Add(id);
            }

            set = GallerySet.Begin(folder, work, id, OnStep);
            set.Write(files, stem);
            string[] paths = set.Publish();
            set = null;
            Log.Info($"[Gallery] Saved {(files.Length == 1 ? "a picture" : $"a set of {files.Length} files")} in album \"{album}\".");
            return paths;
        }
#pragma warning disable CA1031 // Every failure is reported through the callback, never thrown on a worker thread.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            set?.Discard();
            Log.Warning($"[Gallery] Could not save {(files.Length == 1 ? "a picture" : "a set of files")} in album \"{album}\": {Describe(ex)}.");
            return [];
        }
        finally
        {
            lock (_underWay)
            {
                _underWay.Remove(id);
            }
        }
    }

    /// <summary>One sweep at a time; sets of saves under way in this process are left to them.</summary>
    private void SweepNow(string folder, string album)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        string work = Path.Combine(folder, _workFolder);
        lock (_sweeping)
        {
            string[] entries;
            try
            {
                RemoveEarlierTemporaryFiles(folder);
                entries = Directory.Exists(work) ? Directory.GetFileSystemEntries(work) : [];
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Gallery] Could not look for saves cut short in album \"{album}\": {Describe(ex)}.");
                return;
            }

            foreach (string entry in entries)
            {
                string name = Path.GetFileName(entry);
                string? id = GallerySet.IdOf(name);
                lock (_underWay)
                {
                    // A save of this process that was under way at the listing may have ended since: its folder is gone.
                    if ((id is not null && _underWay.Contains(id)) || !Path.Exists(entry))
                    {
                        continue;
                    }
                }

                SweepEntry(folder, work, entry, name, album);
            }
        }
    }

    private void SweepEntry(string folder, string work, string entry, string name, string album)
    {
        GallerySet? set = null;
        try
        {
            if (GallerySet.IsComplete(name))
            {
                set = GallerySet.OpenComplete(folder, work, entry, OnStep);
                set.Publish();
                Log.Info($"[Gallery] Finished a save cut short in album \"{album}\".");
            }
            else
            {
                OnStep("remove unfinished");
                if (Directory.Exists(entry))
                {
                    Directory.Delete(entry, recursive: true);
                }
                else
                {
                    File.Delete(entry);
                }
            }
        }
#pragma warning disable CA1031 // A sweep that fails is told in the log; the save that started it goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            if (set is not null)
            {
                set.Discard();
            }
            else if (Directory.Exists(entry))
            {
                TryDeleteFolder(entry);
            }

            Log.Warning($"[Gallery] Could not finish a save cut short in album \"{album}\": {Describe(ex)}.");
        }
    }

    /// <summary>
    /// Earlier versions wrote each file first as ".&lt;32 hex digits&gt;.part" in the album itself, and a killed save left
    /// it there, with the whole report inside. No other file is named so.
    /// </summary>
    private static void RemoveEarlierTemporaryFiles(string folder)
    {
        foreach (string file in Directory.EnumerateFiles(folder, ".*.part"))
        {
            string name = Path.GetFileName(file);
            if (name.Length == 1 + 32 + 5 && !name.AsSpan(1, 32).ContainsAnyExcept("0123456789abcdef"))
            {
                TryDelete(file);
            }
        }
    }

    private void OnStep(string step) => Step?.Invoke(step);

    // Stryker disable once Conditional : combining the root with an empty album gives the root itself
    private string AlbumFolder(string album) => album.Length == 0 ? PicturesFolder : Path.Combine(PicturesFolder, album);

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
            Directory.CreateDirectory(folder, GalleryOwnerOnly.Folder);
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

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void TryDeleteFolder(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
