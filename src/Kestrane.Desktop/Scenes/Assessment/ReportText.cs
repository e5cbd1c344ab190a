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
    IReadOnlyList<ReportText.Score> Scores,
    IReadOnlyList<string> AxisCaptions,
    IReadOnlyList<ReportText.Column> Areas,
    string SuggestionsHeading,
    IReadOnlyList<ReportText.Column> Suggestions,
    string Note)
{
    /// <summary>A profile row: its caption, the answer, and what leads it (an ethnic group's portrait, a phototype's colour).</summary>
    public sealed record Answer(string Caption, string Text, string? Portrait = null, Color4? Swatch = null);

    /// <summary>A score: its axis caption, its text with the words of its stage, and its value (0 to 3) for the graph.</summary>
    public sealed record Score(string Caption, string Text, float Value);

    /// <summary>A heading over lines of text: an area column, or a suggestion panel's title over its text.</summary>
    public sealed record Column(string Heading, string Text);

    /// <summary>A copy of the framed photo (rows bottom-up, as in a texture), and how the live view turned and mirrored it.</summary>
    public sealed record Photo(int Width, int Height, byte[] Rgba, float Degrees, bool Mirrored);
}
