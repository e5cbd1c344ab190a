namespace Kestrane.Assessment.Data;

/// <summary>
/// What is wrong with a typed value, as its hint tells it: the term of the hint and, where the hint names it, the
/// character at fault (shown in its place in the term's "{0}").
/// </summary>
public readonly record struct EntryProblem(string TermKey, string Detail = "")
{
    /// <summary>No problem: the value is accepted.</summary>
    public static readonly EntryProblem none = new(string.Empty);

    public bool IsNone => TermKey.Length == 0;
}
