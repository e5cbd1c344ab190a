using Kestrane.Engine.Media.Gallery;

namespace Kestrane.Assessment.Tests.Results;

/// <summary>Records what it is asked to store; answers at once, or holds the answers until <see cref="Answer"/>.</summary>
internal sealed class RecordingGallerySaver : IGallerySaver
{
    private readonly Queue<(Action<bool, IReadOnlyList<string>> Callback, string[] Paths)> _pending = new();

    /// <summary>Each save: the first file's bytes, the album and the first file's name; <see cref="Sets"/> has every file.</summary>
    public List<(byte[] Bytes, string Album, string FileName)> Saves { get; } = [];

    /// <summary>Each save's files with their bytes, made as the saver's worker would.</summary>
    public List<(string Extension, byte[] Bytes)[]> Sets { get; } = [];

    /// <summary>Null: hold the answer; otherwise answer within the call with this outcome.</summary>
    public bool? AnswerAtOnce { get; set; } = true;

    public Task Save(byte[] bytes, string album, string fileName, Action<bool, string> callback) =>
        Save([new GalleryFile(Path.GetExtension(fileName), () => bytes)], album, Path.ChangeExtension(fileName, null), (ok, paths) => callback(ok, ok ? paths[0] : string.Empty));

    public Task Save(IReadOnlyList<GalleryFile> files, string album, string stem, Action<bool, IReadOnlyList<string>> callback)
    {
        (string Extension, byte[] Bytes)[] made = [.. files.Select(f => (f.Extension, f.Bytes()))];
        Sets.Add(made);
        Saves.Add((made[0].Bytes, album, stem + made[0].Extension));
        string[] paths = [.. files.Select(f => "/pictures/" + album + "/" + stem + f.Extension)];
        if (AnswerAtOnce is { } success)
        {
            callback(success, success ? paths : []);
        }
        else
        {
            _pending.Enqueue((callback, paths));
        }

        return Task.CompletedTask;
    }

    /// <summary>Gives the oldest held save its answer: on success, where its files went.</summary>
    public void Answer(bool success)
    {
        (Action<bool, IReadOnlyList<string>> callback, string[] paths) = _pending.Dequeue();
        callback(success, success ? paths : []);
    }
}
