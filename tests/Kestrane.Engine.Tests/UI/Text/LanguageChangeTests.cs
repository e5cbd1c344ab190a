/*
 * Checks the parts of the interface that react when LocalizationService changes language: label
 * text, label alignment, mirrored rects and slider fills. Service registers a table with English,
 * Italian and Hebrew in the static Services registry, and each test then switches with
 * TrySetLanguage and reads the result without running a frame. Hebrew is the language that turns
 * the reading direction. The registry outlives a test, so Dispose empties it and the collection
 * attribute groups the class with others that use static state.
 */
using System.Globalization;
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Tests.Localization;
using Kestrane.Engine.Tests.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Text;

/// <summary>Components that follow the interface language: translated labels and places mirrored in right-to-left text.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class LanguageChangeTests : IDisposable
{
    private static readonly string terms = $"""
        Key,English [en],Italian [it],Hebrew [he]
        Title,Welcome,Benvenuto,{Hebrew.Of("abc")}
        Start,Start,Inizia,{Hebrew.Of("de")}
        """;

    private readonly UiScene _scene = new();

    public void Dispose() => Services.Reset();

    private (Label Label, LocalizedLabel Localized) AddLabel(string? key)
    {
        SceneObject element = _scene.Element("Title", new Vector2(540f, 960f), new Vector2(600f, 100f));
        Label label = element.AddComponent<Label>(l => (l.Font, l.Text) = (TestFonts.Regular, "as authored"));
        return (label, element.AddComponent<LocalizedLabel>(l =>
        {
            // A null key means Key is never assigned, which lets a test see the component's
            // default rather than an assigned value.
            if (key is not null)
            {
                l.Key = key;
            }
        }));
    }

    private static LocalizationService Service()
    {
        var service = new LocalizationService(new MemoryKeyValueStore(), [LocalizationTable.Parse(new StringReader(terms), "terms.csv")], CultureInfo.InvariantCulture);
        Services.Set(service);
        return service;
    }

    [Fact]
    public void The_label_shows_its_key_in_the_current_language_and_follows_changes_only_while_enabled()
    {
        LocalizationService service = Service();
        (Label label, LocalizedLabel localized) = AddLabel("Title");
        Assert.Equal("Welcome", label.Text);

        service.TrySetLanguage("it");
        Assert.Equal("Benvenuto", label.Text);
        localized.Key = "Start";
        Assert.Equal("Inizia", label.Text);

        // Both changes below happen while the component is off, so the text has to stay Italian
        // until it is enabled and reads the current key and language together.
        localized.Enabled = false;
        service.TrySetLanguage("en");
        Assert.Equal("Inizia", label.Text);
        localized.Key = "Title";
        Assert.Equal("Inizia", label.Text);
        localized.Enabled = true;
        Assert.Equal("Welcome", label.Text);
    }

    [Fact]
    public void Without_a_key_or_a_translation_service_the_authored_text_stays()
    {
        (Label label, LocalizedLabel localized) = AddLabel("Title");
        Assert.Equal("as authored", label.Text);
        // The first label was created without a service. This one is registered so that labels
        // with no key are also checked while translations are available.
        Service();
        Assert.Equal(("as authored", string.Empty), (AddLabel(null).Label.Text, AddLabel(null).Localized.Key));
        // Empties the registry so that the next call to Service starts again from an unset state.
        Services.Reset();

        Service().TrySetLanguage("it");
        localized.Key = null!;
        localized.Enabled = false;
        localized.Enabled = true;
        Assert.Equal(string.Empty, localized.Key);
        Assert.Equal("as authored", label.Text);
    }

    [Fact]
    public void A_mirrored_element_takes_the_opposite_side_while_the_language_reads_right_to_left()
    {
        var rect = new RectTransform { AnchorMin = new Vector2(0.1f, 0.5f), AnchorMax = new Vector2(0.3f, 0.6f), Pivot = new Vector2(0.2f, 0.5f), AnchoredPosition = new Vector2(30f, 10f) };
        // Mirroring works on x alone. The anchors become 1 - 0.3 = 0.7 and 1 - 0.1 = 0.9, swapping
        // roles so that min stays below max; the pivot becomes 1 - 0.2 = 0.8 and the position
        // changes sign.
        var mirroredPlace = (new Vector2(0.7f, 0.5f), new Vector2(0.9f, 0.6f), new Vector2(0.8f, 0.5f), new Vector2(-30f, 10f));
        // Copied before the component exists, as the values to come back to.
        var ownPlace = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition);
        (Vector2, Vector2, Vector2, Vector2) Place() => (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition);
        LocalizationService service = Service();
        service.TrySetLanguage("he");
        // The language is already Hebrew here, so adding the component has to mirror the rect at
        // once, without waiting for a change.
        MirrorInRightToLeft mirror = _scene.CanvasObject.CreateChild("Back", rect).AddComponent<MirrorInRightToLeft>();
        Assert.Equal(mirroredPlace, Place());

        service.TrySetLanguage("en");
        Assert.Equal(ownPlace, Place());
        rect.AnchoredPosition = new Vector2(99f, 10f); // moved by someone else while reading left to right
        // English and Italian both read left to right, so this change must not write a remembered
        // place over the 99 set from outside.
        service.TrySetLanguage("it");
        Assert.Equal(new Vector2(99f, 10f), rect.AnchoredPosition);
        // Puts the authored position back so that the comparisons with ownPlace below hold again.
        rect.AnchoredPosition = new Vector2(30f, 10f);

        // A disabled mirror ignores the change to Hebrew, and enabling it applies the mirroring
        // that was missed.
        mirror.Enabled = false;
        service.TrySetLanguage("he");
        Assert.Equal(ownPlace, Place());
        mirror.Enabled = true;
        Assert.Equal(mirroredPlace, Place());
    }

    [Fact]
    public void Label_alignment_swaps_sides_while_the_language_reads_right_to_left()
    {
        // Digits and a colon do not set a reading direction themselves, so the side shown depends
        // on the language alone.
        Label label = _scene.Element("Plain", new Vector2(540f, 960f), new Vector2(600f, 100f)).AddComponent<Label>(l => (l.Font, l.Text) = (TestFonts.Regular, "12:30"));
        // Assigns each authored alignment in turn and collects what the label shows for it. The
        // label is left at Right afterwards.
        HorizontalAlignment[] Shown()
        {
            var shown = new List<HorizontalAlignment>();
            foreach (HorizontalAlignment authored in new[] { HorizontalAlignment.Left, HorizontalAlignment.Center, HorizontalAlignment.Right })
            {
                label.HorizontalAlignment = authored;
                shown.Add(label.ShownAlignment);
            }

            return [.. shown];
        }

        LocalizationService service = Service();
        Assert.Equal([HorizontalAlignment.Left, HorizontalAlignment.Center, HorizontalAlignment.Right], Shown());

        // Taken after Shown has made its last assignment, so the single extra build expected below
        // is due to the language change.
        int builds = label.Layout.BuildCount;
        service.TrySetLanguage("he");

        Assert.Equal(builds + 1, label.Layout.BuildCount); // laid out again for the new direction
        Assert.Equal([HorizontalAlignment.Right, HorizontalAlignment.Center, HorizontalAlignment.Left], Shown());
    }

    /// <summary>
    /// At a value of 0.25 the fill covers a quarter of the track. Following the reading start in
    /// Hebrew, it spans 1 - 0.25 = 0.75 to 1; otherwise it spans 0 to 0.25 from the left.
    /// </summary>
    [Theory]
    [InlineData(true, 0.75f, 1f)]
    [InlineData(false, 0f, 0.25f)]
    public void A_fill_that_follows_the_reading_start_grows_from_the_right_in_right_to_left_text(bool fromReadingStart, float min, float max)
    {
        Service().TrySetLanguage("he");
        SceneObject track = _scene.Element("Progress", new Vector2(540f, 960f), new Vector2(800f, 60f));
        // The fill starts with no width at the left edge, so either expected span can only come
        // from the slider.
        var fill = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f) };
        track.CreateChild("Fill", fill);

        track.AddComponent<Slider>(s => (s.FillRect, s.FillsFromReadingStart, s.Value) = (fill, fromReadingStart, 0.25f));

        Assert.Equal((min, max), (fill.AnchorMin.X, fill.AnchorMax.X));
    }
}
