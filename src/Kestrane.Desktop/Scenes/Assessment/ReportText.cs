using Kestrane.Engine.Rendering;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// What the report says at the moment it is saved, as plain texts in the language shown and copies of the record's
/// values: made on the main thread by <see cref="ReportContent.Read"/>, read by a document writer on any thread.
/// </summary>
internal sealed record ReportText(
    string Title,
    string Client,
    string Date,
    bool RightToLeft,
    IReadOnlyList<ReportText.Answer> Profile,
    ReportText.Photo? Picture,
    string NoPhoto,
    IReadOnlyList<ReportText.Answer> Stages,
    IReadOnlyList<ReportText.Axis> Axes,
    IReadOnlyList<ReportText.Answer> Areas,
    string SuggestionsHeading,
    IReadOnlyList<ReportText.Column> Suggestions,
    string Note)
{
    /// <summary>Every answer in the order the report lists it, as the summary does: the profile, the ageing stages, the area lists.</summary>
    public IEnumerable<Answer> Answers => [.. Profile, .. Stages, .. Areas];

    /// <summary>
    /// An answer: its question's caption, the answer's words, and what goes with it (an ethnic group's portrait, a
    /// phototype's colour, an ageing stage's score).
    /// </summary>
    public sealed record Answer(string Caption, string Text, string? Portrait = null, Color4? Swatch = null, string? Score = null);

    /// <summary>An axis of the graph: its caption and its score (0 to 3).</summary>
    public sealed record Axis(string Caption, float Value);

    /// <summary>A suggestion panel: its title over its text.</summary>
    public sealed record Column(string Heading, string Text);

    /// <summary>A copy of the framed photo (rows bottom-up, as in a texture), and how the live view turned and mirrored it.</summary>
    public sealed record Photo(int Width, int Height, byte[] Rgba, float Degrees, bool Mirrored);
}
