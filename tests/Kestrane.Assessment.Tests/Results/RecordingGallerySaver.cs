using Kestrane.Engine.Media;

namespace Kestrane.Assessment.Tests.Results;

/// <summary>Records what it is asked to store; answers at once, or holds the answers until <see cref="Answer"/>.</summary>
internal sealed class RecordingGallerySaver : IGallerySaver
{
    private readonly Queue<Action<bool, string>> _pending = new();

    public List<(byte[] Bytes, string Album, string FileName)> Saves { get; } = [];

    /// <summary>Null: hold the answer; otherwise answer within the call with this outcome.</summary>
    public bool? AnswerAtOnce { get; set; } = true;

    public Task Save(byte[] bytes, string album, string fileName, Action<bool, string> callback)
    {
        Saves.Add((bytes, album, fileName));
        if (AnswerAtOnce is { } success)
        {
            callback(success, success ? "/pictures/" + album + "/" + fileName : string.Empty);
        }
        else
        {
            _pending.Enqueue(callback);
        }

        return Task.CompletedTask;
    }

    /// <summary>Gives the oldest held save its answer.</summary>
    public void Answer(bool success) => _pending.Dequeue()(success, string.Empty);
}
