/*
 * Drives text fields inside a whole UI scene with scripted keys, clicks and clipboard contents,
 * and checks text, caret, selection, events and scrolling. Each test builds its own FormScene,
 * adds fields and runs a frame; it then usually gives a field the focus through the event system,
 * runs a script and asserts. Script steps are split by |: a quoted step is typed, the others are
 * keys with their modifiers. Caret positions and limits count UTF-16 units. Tests that click work
 * out the point from the label's TextLayout, whose pixel positions are divided by the canvas
 * scale.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Controls;

public sealed class InputFieldTests
{
    /// <summary>
    /// Centres of the fields in canvas units, from which the click tests derive the left edge of
    /// the text: half the field's width to the left, then 24 units of padding, so 540 - 400 + 24 =
    /// 164 for a field 800 wide.
    /// </summary>
    private static readonly Vector2 firstPosition = new(540f, 1200f);
    private static readonly Vector2 secondPosition = new(540f, 900f);

    /// <summary>
    /// The caret is the moving end of a selection and the anchor the fixed one; they are equal when
    /// nothing is selected. In "one two", Ctrl+Left goes from 7 to 4 and Shift+Ctrl+Right back to
    /// 7, leaving caret 7 and anchor 4. A plain arrow on a selection only collapses it to the side
    /// it points to: after Shift+Home in "abc", Left gives 0 and Right gives 3.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc", 3, 3)]
    [InlineData("\"abc\"|Left|Left|\"x\"", "axbc", 2, 2)]
    [InlineData("\"abc\"|Home|\"x\"|End|\"y\"", "xabcy", 5, 5)]
    [InlineData("\"abc\"|Shift+Left|Shift+Left|Backspace", "a", 1, 1)]
    [InlineData("\"abc\"|Shift+Home|Left", "abc", 0, 0)]
    [InlineData("\"abc\"|Shift+Home|Right", "abc", 3, 3)]
    [InlineData("\"abc\"|Home|Delete|Delete", "c", 0, 0)]
    [InlineData("\"abc\"|Home|Backspace", "abc", 0, 0)]
    [InlineData("\"abc\"|Delete", "abc", 3, 3)]
    [InlineData("\"abc\"|Ctrl+A|\"z\"", "z", 1, 1)]
    [InlineData("\"one two\"|Ctrl+Backspace", "one ", 4, 4)]
    [InlineData("\"one two\"|Ctrl+Left|Ctrl+Left|Ctrl+Delete", " two", 0, 0)]
    [InlineData("\"one two\"|Ctrl+Left|Shift+Ctrl+Right", "one two", 7, 4)]
    [InlineData("\"ab\"|Ctrl+A|Ctrl+X|Ctrl+V|Ctrl+V", "abab", 4, 4)]
    [InlineData("\"ab\"|Ctrl+A|Ctrl+C|End|Ctrl+V", "abab", 4, 4)]
    [InlineData("\"abc\"|Shift+Left|Ctrl+X", "ab", 2, 2)]
    [InlineData("\"Crème brûlée Łódź\"", "Crème brûlée Łódź", 17, 17)]
    public void Editing_keys_change_text_and_caret_as_on_a_desktop(string script, string text, int caret, int anchor)
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);

        form.Run(script);

        Assert.Equal((text, caret, anchor), (field.Text, field.CaretPosition, field.SelectionAnchor));
    }

    /// <summary>
    /// Characters are judged one by one as they are typed, by what the field already holds. An
    /// integer takes a minus only at the start, so "-12-3a.4" becomes "-1234", while a decimal
    /// refuses even a leading minus and a second separator: "-1.2,3x" becomes "1.23". An e-mail
    /// address keeps the space typed into it.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12-3a.4", "-1234")]
    [InlineData(InputContentType.IntegerNumber, "09-", "09")]
    [InlineData(InputContentType.IntegerNumber, "7a", "7")]
    [InlineData(InputContentType.DecimalNumber, "-1.2,3x", "1.23")]
    [InlineData(InputContentType.Pin, "12ab 34", "1234")]
    [InlineData(InputContentType.Alphanumeric, "a b_1é", "ab1é")]
    [InlineData(InputContentType.Name, "Anna-Maria d'Este", "Anna-Maria d'Este")]
    [InlineData(InputContentType.EmailAddress, "a b@x.it", "a b@x.it")]
    [InlineData(InputContentType.Password, "s3cret!", "s3cret!")]
    [InlineData(InputContentType.Standard, "<b>x</b>", "<b>x</b>")]
    public void The_content_type_decides_what_can_be_typed(InputContentType type, string typed, string expected)
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition, type);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);

        form.Run($"\"{typed}\"");

        Assert.Equal(expected, field.Text);
        // A masked field shows one asterisk per character; the others show the text as typed, so
        // "<b>" appears literally and is not read as markup.
        Assert.Equal(field.IsMasked ? new string('*', expected.Length) : expected, field.TextLabel!.ShownText);
    }

    /// <summary>
    /// A limit of 0 means no limit. The limit counts UTF-16 units, and an emoji takes two: with
    /// limit 3, "a" and the emoji fill the field and "b" is refused. With limit 2 the emoji does
    /// not fit after "a" and is skipped whole, but the "b" behind it still fits.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Pin, 4, "1 2\n3-4 5 6", "1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2,3", "1.237")]
    [InlineData(InputContentType.IntegerNumber, 0, "-1-2", "-127")]
    [InlineData(InputContentType.Standard, 3, "a\U0001F600b", "a\U0001F600")]
    [InlineData(InputContentType.Standard, 2, "a\U0001F600b", "ab")]
    public void Pasting_keeps_only_allowed_characters_within_the_limit(InputContentType type, int limit, string clipboard, string expected)
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition, type);
        field.CharacterLimit = limit;
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        form.Clipboard.SetText(clipboard);

        // The 7 typed after the paste shows whether room is left: it is added in the unlimited
        // cases and refused in the full ones.
        form.Run("Ctrl+V|\"7\"");

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Broken_surrogates_in_pasted_text_are_dropped_and_whole_pairs_kept()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        // Holds a low surrogate on its own, a valid pair, and a high surrogate at the very end
        // with nothing to follow it.
        form.Clipboard.SetText("a\uDC00b\uD83D\uDE00c\uD800");

        form.Run("Ctrl+V");

        Assert.Equal("ab\U0001F600c", field.Text);
    }

    /// <summary>
    /// Each case sits at an edge of what is accepted: control characters end at 0x1F, 0x7F is one
    /// too, surrogates run from 0xD800 to 0xDFFF, and Unicode ends at 0x10FFFF.
    /// </summary>
    [Theory]
    [InlineData(0x1F, "")]
    [InlineData(0x20, " ")]
    [InlineData(0x7F, "")]
    [InlineData(0xD7FF, "\uD7FF")]
    [InlineData(0xD800, "")]
    [InlineData(0xDFFF, "")]
    [InlineData(0xE000, "\uE000")]
    [InlineData(0x1F600, "\U0001F600")]
    [InlineData(0x10FFFF, "\U0010FFFF")]
    [InlineData(0x110000, "")]
    public void Only_text_characters_can_be_typed(int codepoint, string expected)
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);

        // Called directly because a lone surrogate or a value above 0x10FFFF cannot be written as
        // a character in a script.
        field.OnText(codepoint);

        // Above 0xFFFF the expected string has length 2, so the caret must move by two for one
        // typed character.
        Assert.Equal((expected, expected.Length), (field.Text, field.CaretPosition));
    }

    [Fact]
    public void Text_set_by_code_keeps_the_limit_and_only_the_notifying_setter_tells_listeners()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        field.CharacterLimit = 5;
        var heard = new List<string>();
        field.TextChanged += heard.Add;
        form.Ui.Runtime.RunFrame();

        // Cut to the limit like any other text, "quietly" becomes "quiet"; label and placeholder
        // follow although no listener is told.
        field.SetTextWithoutNotify("quietly");
        Assert.Equal(("quiet", "quiet", false), (field.Text, field.TextLabel!.Text, field.Placeholder!.Enabled));
        field.Text = "loudly";
        // Null counts as empty text: the label is cleared and the placeholder comes back.
        field.SetTextWithoutNotify(null!);
        Assert.Equal((string.Empty, true), (field.TextLabel.Text, field.Placeholder.Enabled));
        // Only the assignment through Text was heard, already cut to five characters.
        Assert.Equal(["loudl"], heard);

        field.Text = "abcd";
        // The first argument becomes the anchor and the second the caret, so 1 and 3 select "bc".
        field.Select(1, 3);
        Assert.Equal(("bc", 3, 1), (field.SelectedText, field.CaretPosition, field.SelectionAnchor));
    }

    [Fact]
    public void Masked_text_cannot_be_copied_or_cut()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition, InputContentType.Password);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        form.Clipboard.SetText("before");

        // Cutting must fail as a whole: if only the copy were blocked, the selected password would
        // be deleted without reaching the clipboard.
        form.Run("\"hunter2\"|Ctrl+A|Ctrl+C|Ctrl+X");

        Assert.Equal("before", form.Clipboard.GetText());
        Assert.Equal("hunter2", field.Text);
    }

    [Fact]
    public void Text_changed_fires_once_per_change_with_the_new_text()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        var heard = new List<string>();
        field.TextChanged += heard.Add;
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);

        // Typing reports each character, "a" then "ab". Left and Home only move the caret,
        // Backspace at the start removes nothing, and Delete then leaves "b".
        form.Run("\"ab\"|Left|Home|Backspace|Delete|Ctrl+A|Ctrl+V");
        field.Text = "b";
        field.Text = "set";

        // Pasting an empty clipboard over a selection removes it: a change.
        Assert.Equal(["a", "ab", "b", string.Empty, "b", "set"], heard);
    }

    [Fact]
    public void What_the_field_refuses_or_puts_back_unchanged_tells_no_listener()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        field.CharacterLimit = 2;
        // Set before the listener is added, so that this change is not counted.
        field.Text = "ab";
        var heard = new List<string>();
        field.TextChanged += heard.Add;
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        form.Clipboard.SetText("c");

        // The field is full at two characters, so both the pasted "c" and the typed "d" are
        // refused.
        form.Run("End|Ctrl+V|\"d\"");
        form.Clipboard.SetText("a");
        // Replaces the selected "a" with a pasted "a". The text ends up the same, so this must not
        // count as a change.
        form.Run("Home|Shift+Right|Ctrl+V");

        Assert.Equal(("ab", 1), (field.Text, field.CaretPosition));
        Assert.Empty(heard);
    }

    [Fact]
    public void A_field_entered_by_a_click_still_selects_everything_when_tabbed_into_later()
    {
        var form = new FormScene();
        InputField first = form.AddField("First", firstPosition);
        InputField second = form.AddField("Second", secondPosition);
        first.Text = "kept";
        form.Ui.Runtime.RunFrame();

        form.Ui.Click(firstPosition);
        Assert.Equal(string.Empty, first.SelectedText); // a click places the caret
        // The caret placement of the click must not stick to the field: coming back by keyboard
        // selects the whole text again.
        form.Run("Tab|Shift+Tab");

        Assert.Equal("kept", first.SelectedText);
    }

    [Fact]
    public void A_click_in_centred_text_places_the_caret_by_what_is_shown()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        field.TextLabel!.HorizontalAlignment = HorizontalAlignment.Center;
        field.Text = "abcdefgh";
        form.Ui.Runtime.RunFrame();
        float scale = form.Ui.Canvas.ScaleFactor;
        TextLayout layout = field.TextLabel.Layout;
        // The field is 800 wide with 24 of padding on both sides, which leaves 752 for the text;
        // the scale turns that into the layout's pixels.
        float boxWidth = 752f * scale;
        // Centring shifts the line inside its box, so that offset, converted back to canvas units,
        // is added to the left edge of the text.
        float left = firstPosition.X - 400f + 24f + (layout.LineOffset(0, boxWidth, HorizontalAlignment.Center) / scale);

        // One pixel past the caret position of index 3, so the click falls just inside the fourth
        // character and index 3 is the nearest.
        form.Ui.Click(new Vector2(left + ((layout.PenX(3) + 1f) / scale), firstPosition.Y));

        Assert.Equal(3, field.CaretPosition);
    }

    [Theory]
    [InlineData("a rather long line of text for a small field", false)]
    [InlineData("مرحبا مرحبا مرحبا مرحبا مرحبا مرحبا مرحبا مرحبا", true)]
    public void A_long_value_shows_its_start_without_the_focus_and_its_caret_with_it(string text, bool rightToLeft)
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition, width: 300f);
        form.Ui.Runtime.RunFrame();
        Label label = field.TextLabel!;
        float width = label.RectTransform.Rect.Width;

        // Shown from where a reader starts: the left edge, or the right edge for right-to-left text.
        field.Text = text;
        form.Ui.Runtime.RunFrame();
        // The offset that lines up the right edges of text and box. It is negative when the text
        // is wider: a text of 1000 in a box of 252 gives -748.
        float start = rightToLeft ? width - label.PreferredWidth : 0f;
        Assert.InRange(label.ScrollOffset.X, start - 4f, start + 4f);

        // Focused with the caret at the end, the end shows; left again, the start.
        form.Events.SetSelected(field.SceneObject);
        // End goes to the logical end, which lies on the right for the first text and on the left
        // for the Arabic one, so in both cases the view must leave the start.
        form.Run("End");
        Assert.NotInRange(label.ScrollOffset.X, start - 4f, start + 4f);
        form.Events.SetSelected(null);
        form.Ui.Runtime.RunFrame();
        Assert.InRange(label.ScrollOffset.X, start - 4f, start + 4f);
    }

    [Fact]
    public void Enter_submits_and_the_placeholder_shows_only_while_empty()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        string? submitted = null;
        field.Submitted += t => submitted = t;
        form.Ui.Runtime.RunFrame();
        Assert.True(field.Placeholder!.Enabled);
        form.Events.SetSelected(field.SceneObject);

        // A script types into the focused field, so the focus has to be set before this.
        form.Run("\"Ada\"");
        Assert.False(field.Placeholder.Enabled);
        form.Run("Enter");
        Assert.Equal("Ada", submitted);

        // Deleting the whole text must bring the placeholder back, not just starting out empty.
        form.Run("Ctrl+A|Backspace");
        Assert.True(field.Placeholder.Enabled);
    }

    [Fact]
    public void Tab_and_shift_tab_move_between_fields_and_select_all_of_the_new_one()
    {
        var form = new FormScene();
        InputField first = form.AddField("First", firstPosition);
        InputField second = form.AddField("Second", secondPosition);
        (Button disabled, _) = form.Ui.AddButton("Disabled", new Vector2(540f, 600f), new Vector2(300f, 100f));
        // A control that cannot be used must be passed over by Tab in both directions.
        disabled.Interactable = false;
        second.Text = "kept";
        var lost = new List<string>();
        first.FocusLost += lost.Add;
        form.Ui.Runtime.RunFrame();

        // With nothing selected, the first Tab enters the first field. The second Tab leaves it,
        // which reports its text "x" through FocusLost.
        form.Run("Tab|\"x\"|Tab");
        Assert.Same(second.SceneObject, form.Events.Selected);
        Assert.Equal(["x"], lost);
        Assert.Equal((0, 4), (second.SelectionAnchor, second.CaretPosition));

        // Tab skips the disabled button and wraps round to the first field; Shift+Tab then wraps
        // back to the second, where "y" replaces the selected "kept".
        form.Run("Tab");
        Assert.Same(first.SceneObject, form.Events.Selected);
        form.Run("Shift+Tab|\"y\"");
        Assert.Equal(("x", "y"), (first.Text, second.Text));
    }

    [Fact]
    public void A_click_places_the_caret_and_a_drag_selects()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        field.Text = "abcdefgh";
        form.Ui.Runtime.RunFrame();
        float left = firstPosition.X - 400f + 24f;
        float scale = form.Ui.Canvas.ScaleFactor;
        // The point just right of the caret position before the given index; the extra pixel keeps
        // rounding from landing on the character before.
        float At(int index) => left + ((field.TextLabel!.Layout.PenX(index) + 1f) / scale);

        // The press alone sets caret and anchor to 2. Moving to 6 while held moves only the caret,
        // which selects indexes 2 to 5, "cdef". A frame runs after each step so that the field
        // sees the input.
        form.Ui.Input.Press(form.Ui.Screen(new Vector2(At(2), firstPosition.Y)));
        form.Ui.Runtime.RunFrame();
        Assert.Equal((2, 2), (field.CaretPosition, field.SelectionAnchor));

        form.Ui.Input.MoveTo(form.Ui.Screen(new Vector2(At(6), firstPosition.Y)));
        form.Ui.Runtime.RunFrame();
        form.Ui.Input.Release();
        form.Ui.Runtime.RunFrame();

        Assert.Equal("cdef", field.SelectedText);
    }

    [Fact]
    public void Right_to_left_text_edits_in_logical_order_with_the_arrows_moving_the_way_they_point()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);

        form.Run("\"مرحبا\"");
        Assert.Equal(("مرحبا", 5), (field.Text, field.CaretPosition));
        Assert.True(field.TextLabel!.Layout.PenX(5) < field.TextLabel.Layout.PenX(0), "the end of the word is on its left");

        // The caret is at 5, the left end. Right moves it back in the text to 4, and Shift+Right
        // extends to 3, which selects the letter at index 3.
        form.Run("Right|Shift+Right");
        Assert.Equal((3, 4), (field.CaretPosition, field.SelectionAnchor));
        Assert.Equal("ب", field.SelectedText);

        // The first Left only collapses the selection to its left side, index 4; the second
        // reaches the end at 5, where the new letter is added.
        form.Run("Left|Left|\"ي\"");
        Assert.Equal("مرحباي", field.Text);

        // Home goes to index 0 at the right end, so extending the selection to the left takes in
        // the first letter.
        form.Run("Home|Shift+Left");
        Assert.Equal("م", field.SelectedText);
    }

    [Fact]
    public void A_click_in_right_to_left_text_places_the_caret_by_what_is_shown()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        field.Text = "مرحبا 42";
        form.Ui.Runtime.RunFrame();
        // Layout positions count from the left side even for right-to-left text, so the click is
        // still measured from the left edge.
        float left = firstPosition.X - 400f + 24f;
        float scale = form.Ui.Canvas.ScaleFactor;
        TextLayout layout = field.TextLabel!.Layout;

        form.Ui.Input.Press(form.Ui.Screen(new Vector2(left + ((layout.Width + 1f) / scale), firstPosition.Y)));
        form.Ui.Runtime.RunFrame();
        form.Ui.Input.Release();
        form.Ui.Runtime.RunFrame();
        Assert.Equal(0, field.CaretPosition); // the right end is where the text begins

        form.Ui.Input.Press(form.Ui.Screen(new Vector2(left + ((layout.PenX(6) + 1f) / scale), firstPosition.Y)));
        form.Ui.Runtime.RunFrame();
        Assert.Equal(6, field.CaretPosition); // before the number, which reads left to right at the line's left
    }

    [Fact]
    public void Text_longer_than_the_field_scrolls_to_keep_the_caret_inside()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition, width: 300f);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        Label label = field.TextLabel!;
        float width = label.RectTransform.Rect.Width;

        form.Run("\"a rather long line of text for a small field\"");
        // Where the end of the text shows inside the box. The caret stands there, so it must lie
        // within the last 10 units of the box and not beyond.
        float end = label.PreferredWidth + label.ScrollOffset.X;
        Assert.True(label.ScrollOffset.X < 0f);
        Assert.InRange(end, width - 10f, width);

        // A click lands on the character shown under it, the scroll taken into account.
        float scale = form.Ui.Canvas.ScaleFactor;
        float left = firstPosition.X - 150f + 24f;
        // The scroll offset is already in canvas units, so only the layout's pixel position is
        // divided by the scale.
        float At(int index) => left + label.ScrollOffset.X + ((label.Layout.PenX(index) + 1f) / scale);
        form.Ui.Click(new Vector2(At(30), firstPosition.Y));
        Assert.Equal(30, field.CaretPosition);

        form.Run("Home");
        Assert.Equal(0f, label.ScrollOffset.X);
        // The label itself extends past the field, so its parent needs a mask to clip it.
        Assert.NotNull(label.SceneObject.Parent!.GetComponent<RectMask>());
    }

    [Fact]
    public void A_non_interactable_field_takes_no_typing()
    {
        var form = new FormScene();
        InputField field = form.AddField("Field", firstPosition);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field.SceneObject);
        // Disabled after it was selected, so the refusal is tested on a field that had already
        // been given the focus.
        field.Interactable = false;
        form.Clipboard.SetText("pasted");

        form.Run("\"abc\"|Ctrl+V");

        Assert.Equal(string.Empty, field.Text);
    }

    /// <summary>
    /// The scene builds the field by hand with nothing but a text label, so the mask and caret
    /// found at the end must have been added by the field itself.
    /// </summary>
    [Fact]
    public void A_field_built_by_a_scene_load_gets_its_caret_and_clipping()
    {
        var form = new FormScene();
        InputField? field = null;
        form.Ui.Runtime.Scenes.Register("Form", scene =>
        {
            SceneObject canvas = scene.CreateObject("Canvas", null, new RectTransform());
            canvas.AddComponent<Canvas>(c => c.SortOrder = 1);
            SceneObject element = canvas.CreateChild("Field", new RectTransform { SizeDelta = new Vector2(800f, 120f) });
            element.AddComponent<Image>();
            SceneObject area = element.CreateChild("Area", new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
            Label text = area.CreateChild("Text", new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero })
                .AddComponent<Label>(l => l.Font = Kestrane.Engine.Tests.Rendering.TestFonts.Regular);
            // The label is assigned while the component is being added, so the field has it from
            // the start.
            field = element.AddComponent<InputField>(f => f.TextLabel = text);
        });
        // Loaded beside the form's own scene, whose event system the test goes on using.
        form.Ui.Runtime.Scenes.Load("Form", Kestrane.Engine.Scenes.SceneLoadMode.Additive);
        form.Ui.Runtime.RunFrame();
        form.Events.SetSelected(field!.SceneObject);

        form.Run("\"ok\"");

        Assert.Equal("ok", field.Text);
        Assert.NotNull(field.TextLabel!.SceneObject.Parent!.GetComponent<RectMask>());
        // Exactly one caret: none would leave the position invisible, and a second would mean that
        // the field set itself up twice.
        Assert.Single(field.TextLabel.SceneObject.Components, c => c is InputCaret);
    }
}
