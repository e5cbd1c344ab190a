namespace Kestrane.Engine.Media.Gallery;

/// <summary>
/// One set on its way into an album, in a folder of its own inside the album's hidden working folder. Its steps:
/// <list type="number">
/// <item>In "&lt;id&gt;.part" each file ("file" + its extension) and the manifest (the stem, then the extensions) are
/// written and synced. A set killed here is deleted by the next sweep.</item>
/// <item>The folder is renamed "&lt;id&gt;.set" and the working folder synced: the set is complete and will be stored.</item>
/// <item>The name tried is written to "claim", then each file is renamed from the set's folder to that name, never
/// replacing a file; when one of the names is taken, the files renamed already go back and the next counter is tried.
/// So each file is always either in the set's folder or under the claimed name, and a sweep after a kill finishes the
/// set under its claim, or, when a name of the claim is taken, takes its files back and claims afresh.</item>
/// <item>The album is synced, so no power cut loses a set reported saved; then the set's folder goes.</item>
/// </list>
/// </summary>
internal sealed class GallerySet
{
    private const string PartSuffix = ".part";
    private const string CompleteSuffix = ".set";
    private const string ManifestName = "set";
    private const string ClaimName = "claim";
    private const int MaxCounter = 10_000;

    private readonly string _album;
    private readonly string _work;
    private readonly Action<string> _step;
    private string _folder;
    private string _stem = string.Empty;
    private string[] _extensions = [];

    private GallerySet(string album, string work, string folder, Action<string> step)
    {
        _album = album;
        _work = work;
        _folder = folder;
        _step = step;
    }

    /// <summary>The id of the set a working-folder entry belongs to, or null for an entry that is not a set's.</summary>
    public static string? IdOf(string entryName) =>
        entryName.EndsWith(PartSuffix, StringComparison.Ordinal) ? entryName[..^PartSuffix.Length]
        : entryName.EndsWith(CompleteSuffix, StringComparison.Ordinal) ? entryName[..^CompleteSuffix.Length]
        : null;

    public static bool IsComplete(string entryName) => entryName.EndsWith(CompleteSuffix, StringComparison.Ordinal);

    /// <summary>A new, empty set folder, the owner's alone.</summary>
    public static GallerySet Begin(string album, string work, string id, Action<string> step)
    {
        string folder = Path.Combine(work, id + PartSuffix);
        step("create set folder");
        GalleryOwnerOnly.CreateFolder(folder);
        return new GallerySet(album, work, folder, step);
    }

    /// <summary>A complete set left by a save that did not finish.</summary>
    public static GallerySet OpenComplete(string album, string work, string folder, Action<string> step)
    {
        var set = new GallerySet(album, work, folder, step);
        string[] lines = File.ReadAllText(Path.Combine(folder, ManifestName)).Split('\n');
        set._stem = lines[0];
        set._extensions = lines[1..];
        return set;
    }

    /// <summary>Steps 1 and 2. A maker that throws leaves the set incomplete, for the caller to discard.</summary>
    public void Write(IReadOnlyList<GalleryFile> files, string stem)
    {
        foreach (GalleryFile file in files)
        {
            // The file before its bytes: an album that takes no file fails the save before a document is made for nothing.
            using FileStream stream = GalleryOwnerOnly.CreateFile(FileInSet(file.Extension));
            byte[] bytes = file.Bytes();
            _step("write " + file.Extension);
            stream.Write(bytes);
            _step("sync " + file.Extension);
            stream.Flush(flushToDisk: true);
        }

        _stem = stem;
        _extensions = [.. files.Select(f => f.Extension)];
        WriteSynced(ManifestName, string.Join('\n', [stem, .. _extensions]));

        string complete = Path.Combine(_work, Path.GetFileName(_folder)[..^PartSuffix.Length] + CompleteSuffix);
        _step("complete set");
        Directory.Move(_folder, complete);
        _folder = complete;
        _step("sync working folder");
        GalleryDisk.SyncFolder(_work);
    }

    /// <summary>Steps 3 and 4: the stored paths, in the order of the extensions.</summary>
    public string[] Publish()
    {
        string claimFile = Path.Combine(_folder, ClaimName);
        if (File.Exists(claimFile))
        {
            string claimed = File.ReadAllText(claimFile);
            if (TryMoveIn(claimed))
            {
                return Finish(claimed);
            }
        }

        for (int counter = 1; counter <= MaxCounter; counter++)
        {
            string name = counter == 1 ? _stem : $"{_stem} ({counter})";
            if (_extensions.Any(e => Path.Exists(Target(name, e))))
            {
                continue;
            }

            WriteSynced(ClaimName, name);
            if (TryMoveIn(name))
            {
                return Finish(name);
            }
        }

        throw new IOException("Every numbered name is taken.");
    }

    /// <summary>Removes what the set holds, its files already under the claimed name included. Never throws.</summary>
    public void Discard()
    {
        try
        {
            string claimFile = Path.Combine(_folder, ClaimName);
            if (File.Exists(claimFile) && _extensions.Length > 0)
            {
                string claimed = File.ReadAllText(claimFile);
                foreach (string extension in _extensions.Where(e => !File.Exists(FileInSet(e))))
                {
                    File.Delete(Target(claimed, extension));
                }
            }

            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Renames in every file still in the set's folder; when a name is taken, takes back those renamed already.</summary>
    private bool TryMoveIn(string name)
    {
        foreach (string extension in _extensions)
        {
            string source = FileInSet(extension);
            if (!File.Exists(source))
            {
                continue;
            }

            _step("rename " + extension);
            if (!GalleryDisk.TryMoveNoReplace(source, Target(name, extension)))
            {
                TakeBack(name);
                return false;
            }
        }

        return true;
    }

    private void TakeBack(string name)
    {
        foreach (string extension in _extensions.Where(e => !File.Exists(FileInSet(e))))
        {
            _step("take back " + extension);
            if (!GalleryDisk.TryMoveNoReplace(Target(name, extension), FileInSet(extension)))
            {
                throw new IOException("A file of the set could not be taken back.");
            }
        }
    }

    private string[] Finish(string name)
    {
        _step("sync album");
        GalleryDisk.SyncFolder(_album);
        _step("remove set folder");
        Directory.Delete(_folder, recursive: true);
        return [.. _extensions.Select(e => Target(name, e))];
    }

    // Written beside, synced, then renamed over: a kill leaves the old text or the new, never a part.
    private void WriteSynced(string fileName, string text)
    {
        string path = Path.Combine(_folder, fileName);
        string temporary = path + PartSuffix;
        _step("write " + fileName);
        using (FileStream stream = GalleryOwnerOnly.CreateFile(temporary, replace: true))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
            _step("sync " + fileName);
            stream.Flush(flushToDisk: true);
        }

        _step("rename " + fileName);
        File.Move(temporary, path, overwrite: true);
        _step("sync set folder");
        GalleryDisk.SyncFolder(_folder);
    }

    private string FileInSet(string extension) => Path.Combine(_folder, "file" + extension);

    private string Target(string name, string extension) => Path.Combine(_album, name + extension);
}
