/*
 * Runs short scripts of editing steps against TextEditState and compares the text, the anchor and
 * the caret afterwards. Each case sets up a selection, plays its steps in order and also checks
 * that the deletions reported a change exactly when the text became different. Positions are
 * UTF-16 indexes, which must never end up inside a surrogate pair.
 */
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Text;

public sealed class TextEditStateTests
{
    /// <summary>
    /// One character to the reader but two UTF-16 units, so stepping over it moves the caret by 2,
    /// for example from 1 to 3.
    /// </summary>
    private const string Emoji = "\U0001F600";

    /// <summary>
    /// Starts from <paramref name="text"/> with the selection anchor..caret, then runs the steps: L/R move, W moves by
    /// words, S extends; B and D are backspace and delete (WB, WD by words).
    /// </summary>
    [Theory]
    [InlineData("a" + Emoji + "b", 4, 4, "L L", "a" + Emoji + "b", 1, 1)]
    [InlineData("a" + Emoji + "b", 1, 1, "R", "a" + Emoji + "b", 3, 3)]
    [InlineData("a" + Emoji + "b", 3, 3, "B", "ab", 1, 1)]
    [InlineData("a" + Emoji + "b", 1, 1, "D", "ab", 1, 1)]
    [InlineData(Emoji, 2, 2, "SL", Emoji, 2, 0)]
    [InlineData("one  two  ", 10, 10, "WL", "one  two  ", 5, 5)]
    [InlineData("one  two  ", 10, 10, "WB", "one  ", 5, 5)]
    [InlineData("  one two", 0, 0, "WR", "  one two", 5, 5)]
    [InlineData("  one two", 0, 0, "WD", " two", 0, 0)]
    [InlineData("abcd", 1, 3, "L", "abcd", 1, 1)]
    [InlineData("abcd", 3, 1, "R", "abcd", 3, 3)]
    [InlineData("abcd", 1, 3, "SL", "abcd", 1, 2)]
    [InlineData("ab cd", 0, 2, "WR", "ab cd", 5, 5)]
    [InlineData("abcd", 0, 0, "B L", "abcd", 0, 0)]
    [InlineData("abcd", 4, 4, "D R", "abcd", 4, 4)]
    [InlineData("abcd", 1, 3, "D", "ad", 1, 1)]
    public void Caret_moves_and_deletions_step_over_whole_characters_and_words(
        string text, int anchor, int caret, string steps, string expected, int expectedAnchor, int expectedCaret)
    {
        var edit = new TextEditState();
        edit.Reset(text);
        // The first call collapses the selection at the anchor and the second moves only the
        // caret. An anchor of 3 with a caret of 1 therefore gives a selection made backwards.
        edit.SetCaret(anchor, extend: false);
        edit.SetCaret(caret, extend: true);
        bool changed = false;

        foreach (string step in steps.Split(' '))
        {
            // The last letter names the action and the letters before it modify it. "WL" from 10
            // in "one  two  " skips the trailing blanks and then the word, ending at 5.
            bool word = step.Contains('W'), extend = step.Contains('S');
            switch (step[^1])
            {
                case 'L':
                    // Without extend, a plain move over a selection only collapses it to the edge
                    // on that side: 1..3 moved left gives 1.
                    edit.Move(-1, word, extend);
                    break;
                case 'R':
                    edit.Move(1, word, extend);
                    break;
                case 'B':
                    // The |= operator still makes the call when changed is already true, so no
                    // step is skipped.
                    changed |= edit.Backspace(word);
                    break;
                default:
                    changed |= edit.Delete(word);
                    break;
            }
        }

        Assert.Equal((expected, expectedAnchor, expectedCaret), (edit.Text, edit.Anchor, edit.Caret));
        Assert.Equal(expected != text, changed);
    }
}
