/*
 * Measures one label with a real font and checks two components that make room for its text:
 * ShrinkToRoom lowers the font size, GrowDownToText makes the rectangle taller and moves what
 * stands below. The constructor takes the height of a single line at size 40, and the tests state
 * their rooms as multiples of it. Each helper adds a component and loads it by hand. Some tests
 * load it again after changing the text, to show that it starts from the values it was made with
 * and not from its last result.
 */
using System.Numerics;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.UI;

/// <summary>A text that must be shown whole: drawn smaller to fit its room, or given more room by what stands under it.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TextRoomTests : IDisposable
{
    /// <summary>
    /// The three lengths are chosen for a width of 400 at size 40: the first fits on one line, the
    /// second needs more, and the third is still too tall for one line at size 30.
    /// </summary>
    private const string Short = "Anna Rossi";
    private const string Long = "Maria Giovanna Bianchi Esposito";
    private const string VeryLong = "Maria Giovanna Bianchi Esposito della Valle di Santa Caterina Rossi";

    private readonly AssessmentWorld _world = new(_ => { });
    /// <summary>
    /// The expected heights come from this font's own measurements, so the tests need the real file
    /// and not a stub.
    /// </summary>
    private readonly Font _font = Font.FromFile(Path.Combine(Repository.Root(), "src", "Kestrane.Desktop", "Assets", "Fonts", "DejaVuSans.ttf"));
    private readonly Label _label;
    private readonly float _line;

    public TextRoomTests()
    {
        _world.Load();
        SceneObject text = _world.Runtime.Scenes.ActiveScene!.CreateObject("Name", null, new RectTransform { SizeDelta = new Vector2(400f, 10f) });
        _label = text.AddComponent<Label>(l => (l.Font, l.FontSize, l.Text) = (_font, 40f, Short));
        // Taken while the label holds the short text at size 40, so it is the height of exactly
        // one line.
        _line = _label.PreferredSize.Y;
    }

    /// <summary>
    /// The world goes first, because its label still uses the font.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _font.Dispose();
    }

    [Fact]
    public void A_text_that_fits_keeps_its_size_and_a_longer_one_takes_the_largest_step_that_fits()
    {
        ShrinkToRoom shrink = Shrink(maxHeight: _line, minSize: 10f);
        Assert.Equal(40f, _label.FontSize);

        _label.Text = Long;
        shrink.Load();
        float size = _label.FontSize;
        // Sizes go down from 40 in steps of 2, so the first smaller one is 38 and the distance
        // from 40 must be even.
        Assert.InRange(size, 10f, 38f);
        Assert.Equal(0f, (40f - size) % 2f);
        Assert.True(_label.PreferredSize.Y <= _line, $"At {size} the text is {_label.PreferredSize.Y} tall.");
        // One step larger must overflow, which proves that the size found is the largest that fits
        // and not just one that does.
        _label.FontSize = size + 2f;
        Assert.True(_label.PreferredSize.Y > _line, $"At {size + 2f} the text fits too.");

        // Loaded again for a shorter text, it starts from the size it was made with.
        _label.Text = Short;
        shrink.Load();
        Assert.Equal(40f, _label.FontSize);
    }

    /// <summary>
    /// With a smallest size of 31 the steps are 40, 38, 36, 34 and 32; the next, 30, would go below
    /// it, so 32 stays even though the text is still too tall.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(31f, 32f)] // the last step that does not go below it
    public void A_text_too_long_for_any_size_stops_at_the_smallest(float minSize, float size)
    {
        _label.Text = VeryLong;

        Shrink(maxHeight: _line, minSize);

        Assert.Equal(size, _label.FontSize);
    }

    [Theory]
    [InlineData(Short, 10f, "not")] // no taller than made: both stay
    [InlineData(Long, 10f, "to the text")]
    [InlineData(VeryLong, 2.5f, "to the most it may take")]
    public void The_rectangle_grows_down_to_the_text_and_what_stands_under_it_moves_as_far(string text, float maxLines, string grows)
    {
        _label.RectTransform.SizeDelta = new Vector2(400f, _line);
        var below = new RectTransform { AnchoredPosition = new Vector2(12f, -200f) };
        _world.Runtime.Scenes.ActiveScene!.CreateObject("Cards", null, below);
        _label.Text = text;
        // The growth expected is what the text needs beyond one line, or the limit less that line:
        // with 2.5 lines allowed, 1.5 lines.
        float grown = grows switch
        {
            "to the text" => _label.PreferredSize.Y - _line,
            "to the most it may take" => (maxLines - 1f) * _line,
            _ => 0f,
        };
        // Guards the test itself: if the longer texts came to fit on one line, the growth would be
        // zero and the checks below would prove nothing.
        Assert.True(grows == "not" || grown > 0f, grows);

        GrowDownToText grow = Grow(below, maxLines * _line);

        Assert.Equal(new Vector2(400f, _line + grown), _label.RectTransform.SizeDelta);
        // Down is negative here, so the rectangle below moves by subtracting the same growth.
        Assert.Equal(new Vector2(12f, -200f - grown), below.AnchoredPosition);

        // Loaded again for a short text, both go back to where they were made.
        _label.Text = Short;
        grow.Load();
        Assert.Equal((new Vector2(400f, _line), new Vector2(12f, -200f)), (_label.RectTransform.SizeDelta, below.AnchoredPosition));
    }

    [Fact]
    public void A_room_smaller_than_made_keeps_the_made_height()
    {
        _label.RectTransform.SizeDelta = new Vector2(400f, _line);
        var below = new RectTransform { AnchoredPosition = new Vector2(0f, -200f) };
        _world.Runtime.Scenes.ActiveScene!.CreateObject("Cards", null, below);
        _label.Text = VeryLong;

        // Half a line is less than the height the rectangle was made with; the limit must not
        // shrink it or pull up what stands below.
        Grow(below, maxHeight: _line / 2f);

        Assert.Equal((new Vector2(400f, _line), new Vector2(0f, -200f)), (_label.RectTransform.SizeDelta, below.AnchoredPosition));
    }

    [Fact]
    public void Without_a_label_or_anything_below_nothing_moves()
    {
        _label.Text = VeryLong;
        _label.RectTransform.SizeDelta = new Vector2(400f, _line);
        // With nothing below to move, the rectangle itself must not grow either, though the limit
        // leaves plenty of room.
        Grow(below: null, maxHeight: 1000f);
        Assert.Equal(new Vector2(400f, _line), _label.RectTransform.SizeDelta);

        // This object has no label, so both components must load without doing anything. The
        // label's own rectangle is given as the one below, where any movement would show.
        SceneObject bare = _world.Runtime.Scenes.ActiveScene!.CreateObject("Bare", null, new RectTransform());
        bare.AddComponent<ShrinkToRoom>(s => s._maxHeight = 1f).Load();
        bare.AddComponent<GrowDownToText>(g => (g._below, g._maxHeight) = (_label.RectTransform, 1000f)).Load();
        Assert.Equal(new Vector2(400f, _line), _label.RectTransform.SizeDelta);
    }

    /// <summary>
    /// The room is set while the component is being added, before Load reads it. Loading by hand
    /// lets the caller check the size without running a frame.
    /// </summary>
    private ShrinkToRoom Shrink(float maxHeight, float minSize)
    {
        ShrinkToRoom shrink = _label.SceneObject.AddComponent<ShrinkToRoom>(s => (s._maxHeight, s._minSize) = (maxHeight, minSize));
        shrink.Load();
        return shrink;
    }

    private GrowDownToText Grow(RectTransform? below, float maxHeight)
    {
        GrowDownToText grow = _label.SceneObject.AddComponent<GrowDownToText>(g => (g._below, g._maxHeight) = (below, maxHeight));
        grow.Load();
        return grow;
    }
}
