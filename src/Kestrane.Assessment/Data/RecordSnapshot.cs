using Kestrane.Engine.Rendering;

namespace Kestrane.Assessment.Data;

/// <summary>
/// The record as a report was made of it: a page gone back to and an answer changed, or a photo taken again, make the
/// record differ from its saved report.
/// </summary>
internal sealed class RecordSnapshot
{
    private readonly string _userName;
    private readonly Texture? _photo;
    private readonly int[] _answers;
    private readonly int[] _wrinkles;
    private readonly int[] _fatTissues;

    private RecordSnapshot()
    {
        _userName = Database.userName;
        _photo = Database.photoFrame;
        _answers = Answers();
        _wrinkles = [.. Database.wrinkles];
        _fatTissues = [.. Database.fatTissues];
    }

    /// <summary>The record as it stands.</summary>
    public static RecordSnapshot Take() => new();

    /// <summary>Whether the record still holds what it held when this was taken.</summary>
    public bool MatchesRecord() =>
        string.Equals(_userName, Database.userName, StringComparison.Ordinal)
        && ReferenceEquals(_photo, Database.photoFrame)
        && _answers.AsSpan().SequenceEqual(Answers())
        && _wrinkles.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Database.wrinkles))
        && _fatTissues.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Database.fatTissues));

    private static int[] Answers() =>
        [Database.gender, Database.age, Database.ethnicGroup, Database.photoType, Database.boneAging, Database.tissueAging, Database.dermalAging];
}
