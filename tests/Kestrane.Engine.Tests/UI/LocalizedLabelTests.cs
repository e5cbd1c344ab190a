/*
 * Checks that a LocalizedLabel writes the translation of its key into the Label on the same
 * object, and leaves the authored text alone when it has no key or finds no service. AddLabel
 * builds the pair on a fresh canvas, while Service parses the terms and registers the result in
 * the static Services registry. Whether a test calls Service before or after AddLabel decides what
 * the label can show when it is created. Since the registry is static, the class joins the static
 * state collection and empties the registry on Dispose.
 */
using System.Globalization;
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Tests.Rendering;
using Kestrane.Engine.UI;

namespace Kestrane.Engine.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class LocalizedLabelTests : IDisposable
{
    private const string Terms = """
        Key,English [en],Italian [it]
        Title,Welcome,Benvenuto
        Start,Start,Inizia
        """;

    private readonly UiScene _scene = new();

    public void Dispose() => Services.Reset();

    private (Label Label, LocalizedLabel Localized) AddLabel(string key)
    {
        SceneObject element = _scene.Element("Title", new Vector2(540f, 960f), new Vector2(600f, 100f));
        // The authored text is in place before the LocalizedLabel is added, so a test can tell
        // kept text from a translation.
        Label label = element.AddComponent<Label>(l => (l.Font, l.Text) = (TestFonts.Regular, "as authored"));
        return (label, element.AddComponent<LocalizedLabel>(l => l.Key = key));
    }

    private static LocalizationService Service()
    {
        var service = new LocalizationService(new MemoryKeyValueStore(), [LocalizationTable.Parse(new StringReader(Terms), "terms.csv")], CultureInfo.InvariantCulture);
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

        // While disabled, neither the language nor the key reaches the text. Enabling catches up
        // with both at once: "Title" in English gives "Welcome".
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

        Service().TrySetLanguage("it");
        // A null key reads back as empty. Switching off and on makes the component refresh, and
        // with an empty key that refresh must not overwrite the text.
        localized.Key = null!;
        localized.Enabled = false;
        localized.Enabled = true;
        Assert.Equal(string.Empty, localized.Key);
        Assert.Equal("as authored", label.Text);
    }
}
