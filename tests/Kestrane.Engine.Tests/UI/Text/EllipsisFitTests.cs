/*
 * Checks how EllipsisFit shortens a label's text to its box and ends it with an ellipsis. OneLine
 * builds a label with the component and runs one frame, so the tests start from a text that is
 * already fitted. They then change the text or the box, run frames and look at the result. The
 * label's Text holds what is shown, while FullText keeps the whole that later fits start from.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Tests.Rendering;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Text;

public sealed class EllipsisFitTests
{
    private readonly UiScene _scene = new();

    /// <summary>A one-line box: 600 units wide, room for one line of 36-unit text.</summary>
    private (Label Label, EllipsisFit Fit) OneLine(string text)
    {
        SceneObject element = _scene.Element("Name", new Vector2(540f, 960f), new Vector2(600f, 50f));
        Label label = element.AddComponent<Label>(l => (l.Font, l.Text) = (TestFonts.Regular, text));
        EllipsisFit fit = element.AddComponent<EllipsisFit>();
        // The fit happens during the frame; before it, the label would still hold the text exactly
        // as given.
        _scene.Runtime.RunFrame();
        return (label, fit);
    }

    /// <summary>
    /// Both sizes are in world units, and half a unit over still counts as fitting. Height matters
    /// as well as width, because a wrapped text overflows by gaining a line.
    /// </summary>
    private static bool Fits(Label label) =>
        label.Layout.Height <= label.RectTransform.WorldRect.Height + 0.5f && label.Layout.Width <= label.RectTransform.WorldRect.Width + 0.5f;

    [Fact]
    public void A_text_that_fits_stays_whole_and_a_longer_one_is_cut_after_the_last_letter_that_fits_with_an_ellipsis()
    {
        (Label label, EllipsisFit fit) = OneLine("Anna Rossi");
        Assert.Equal("Anna Rossi", label.Text);

        const string longName = "Maximiliane Oberhollenzerschwarzenbachsteinhausenwaldkirchenhofmeisterfeldwiesen";
        label.Text = longName;
        _scene.Runtime.RunFrame();
        Assert.Equal(longName, fit.FullText);
        Assert.EndsWith("…", label.Text, StringComparison.Ordinal);
        // Dropping the last character removes the ellipsis, and what remains must be an unaltered
        // beginning of the name.
        Assert.StartsWith(label.Text[..^1], longName, StringComparison.Ordinal);
        Assert.True(Fits(label), $"\"{label.Text}\" overflows its line");

        // One letter more would not fit: the cut is the longest that does.
        label.Text = longName[..label.Text.Length] + "…";
        // The ellipsis counts in the length, so a cut of 20 letters has length 21 and the trial
        // text takes 21 letters plus an ellipsis. No frame runs in between, so the component can't
        // shorten the trial before it is measured.
        Assert.False(Fits(label));
    }

    [Fact]
    public void A_text_set_again_is_fitted_from_its_whole_and_a_wider_box_shows_more_of_it()
    {
        (Label label, EllipsisFit fit) = OneLine(new string('m', 80));
        string cut = label.Text;

        label.Text = "Giulia";
        _scene.Runtime.RunFrame();
        Assert.Equal(("Giulia", "Giulia"), (label.Text, fit.FullText));

        label.Text = new string('m', 80);
        _scene.Runtime.RunFrame();
        // The same cut as the first time shows that nothing of the earlier cut or of the short
        // name lingers in the fit.
        Assert.Equal(cut, label.Text);

        // The text is not assigned again here, so the extra letters can only come from the kept
        // whole.
        label.RectTransform.SizeDelta = new Vector2(900f, 50f);
        _scene.Runtime.RunFrame();
        _scene.Runtime.RunFrame();
        Assert.True(label.Text.Length > cut.Length, $"\"{label.Text}\" in the wider box");
        Assert.True(Fits(label));
    }

    [Fact]
    public void The_cut_never_parts_a_letter_from_its_marks()
    {
        // "ka" with the vowel sign that takes room after it, over and over: a cut between the two would leave the
        // letter without its vowel, which is narrower and so would be the cut a count of UTF-16 units picks.
        string syllables = string.Concat(Enumerable.Repeat("\u0915\u093E", 80));
        (Label label, _) = OneLine(syllables);

        // Each syllable is two UTF-16 units, so a cut after an odd number of units would end in a
        // bare letter and fail here.
        Assert.EndsWith("\u0915\u093E…", label.Text, StringComparison.Ordinal);
    }

    /// <summary>A one-line name in a box its own size, give or take (in world units): half a unit over still fits.</summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-0.25f, 0f, true)]
    [InlineData(-0.5f, 0f, true)]
    [InlineData(0f, -0.5f, true)]
    [InlineData(-1f, 0f, false)]
    [InlineData(0f, -1f, false)]
    public void A_text_over_its_box_by_up_to_half_a_unit_stays_whole(float wider, float higher, bool whole)
    {
        const string name = "Anna Rossi";
        (Label label, _) = OneLine(name);
        // Without this, a box slightly too narrow would wrap the name to a second line, and the
        // width cases would test height instead.
        label.Wrap = false;
        float scale = _scene.Canvas.ScaleFactor;
        // Layout sizes are world units and SizeDelta is canvas units, hence the division: at scale
        // 0.5, a box 0.25 world units too narrow is 0.5 canvas units narrower.
        Vector2 size = new Vector2(label.Layout.Width + wider, label.Layout.Height + higher) / scale;

        label.RectTransform.SizeDelta = size;
        _scene.Runtime.RunFrame();

        Assert.Equal(whole, label.Text == name);
        // Makes sure the box really got the intended size; otherwise a case could pass without
        // testing the tolerance.
        Assert.Equal(size * scale, label.RectTransform.WorldRect.Size);
    }

    [Fact]
    public void A_text_one_letter_too_long_loses_only_that_letter_and_the_space_before_it()
    {
        (Label label, _) = OneLine("Anna Rossi…");
        label.Wrap = false;
        // The box is sized from the expected result, with one canvas unit to spare.
        label.RectTransform.SizeDelta = new Vector2((label.Layout.Width / _scene.Canvas.ScaleFactor) + 1f, 50f);
        _scene.Runtime.RunFrame();
        Assert.Equal("Anna Rossi…", label.Text); // fits its box

        label.Text = "Anna Rossi W";
        _scene.Runtime.RunFrame();

        // Removing the W leaves a trailing space, which must go too: the ellipsis follows the last
        // letter directly.
        Assert.Equal("Anna Rossi…", label.Text);
    }

    [Fact]
    public void An_empty_text_stays_empty_and_a_cut_one_is_not_fitted_again_while_nothing_changes()
    {
        (Label empty, EllipsisFit emptyFit) = OneLine(string.Empty);
        (Label cut, _) = OneLine(new string('m', 80));
        // A fit with no label beside it has to get through the frames as well.
        _scene.Element("No label", new Vector2(540f, 300f), new Vector2(600f, 50f)).AddComponent<EllipsisFit>();
        // Lets the first fits and other one-time work finish before counting starts.
        _scene.Runtime.RunFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _scene.Runtime.RunFrames(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((string.Empty, string.Empty), (empty.Text, emptyFit.FullText));
        Assert.EndsWith("…", cut.Text, StringComparison.Ordinal);
        // Read before the assertions, which may allocate themselves. Fitting the cut text again
        // would build new strings and show up here.
        Assert.Equal(0, allocated);
    }
}
