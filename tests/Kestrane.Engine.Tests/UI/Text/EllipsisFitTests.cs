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
        _scene.Runtime.RunFrame();
        return (label, fit);
    }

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
        Assert.StartsWith(label.Text[..^1], longName, StringComparison.Ordinal);
        Assert.True(Fits(label), $"\"{label.Text}\" overflows its line");

        // One letter more would not fit: the cut is the longest that does.
        label.Text = longName[..label.Text.Length] + "…";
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
        Assert.Equal(cut, label.Text);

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

        Assert.EndsWith("\u0915\u093E…", label.Text, StringComparison.Ordinal);
    }
}
