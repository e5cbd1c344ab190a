/*
 * Checks the components that read a recorded answer from Database's static fields and show it on a
 * review page. Each test builds the toggles, image and label a loader needs, sets the record,
 * calls Load directly and reads the result back. The record is an index into the loader's lists,
 * so the cases cover an index inside them, the NotAnswered value and an index past their end.
 */
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Tests.Fakes;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.Data;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// write Database's static fields.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnswerLoadTests : IDisposable
{
    private static readonly Color4[] swatches = [Color4.FromHex("#F6E0D0"), Color4.FromHex("#E8C4A8"), Color4.FromHex("#C99A75")];
    private readonly AssessmentWorld _world = new();
    private readonly SceneObject _page;

    public AnswerLoadTests()
    {
        // Supplies the texts behind term keys such as phototype.3 and answer.none, which the label
        // assertions expect translated.
        TestTranslations.Register(_world.Store);
        _world.Runtime.Scenes.Register("Page", scene => scene.CreateObject("page"));
        _page = _world.Runtime.Scenes.Load("Page")!.RootObjects[0];
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(2, 2, "Type III", new[] { false, false, true })]
    [InlineData(0, 0, "Type I", new[] { true, false, false })]                    // the first phototype
    [InlineData(Database.NotAnswered, -1, "Not answered", new[] { false, false, false })]
    [InlineData(5, -1, "Not answered", new[] { false, false, false })]            // past the lists
    public void The_phototype_loader_shows_the_recorded_answer_only(int recorded, int swatch, string name, bool[] enabled)
    {
        List<Toggle> toggles = [.. Enumerable.Range(0, 3).Select(i => _page.CreateChild($"t{i}").AddComponent<Toggle>())];
        // The swatch's parent is what the loader gets as its lead, so the whole place is hidden
        // when there is no colour to show.
        SceneObject place = _page.CreateChild("swatch place");
        var image = place.CreateChild("swatch").AddComponent<Image>();
        var label = _page.CreateChild("name").AddComponent<Label>();
        var loader = _page.AddComponent<PhototypeLoad>(l =>
        {
            l._toggles = toggles;
            l._colors = [.. swatches];
            l._phototypeNames = ["phototype.1", "phototype.2", "phototype.3"];
            l._targetImage = image;
            l._textComp = label;
            l._lead = place;
            l._notAnsweredTerm = "answer.none";
        });
        Database.photoType = recorded;

        loader.Load();

        // A swatch of -1 stands for no answer to show: the colour is clear, the place hidden and
        // the label reads "Not answered". With 2 recorded, the third colour, the third name and
        // only the third toggle remain.
        Assert.Equal(swatch < 0 ? Color4.Clear : swatches[swatch], image.Color);
        Assert.Equal(swatch >= 0, place.ActiveSelf);
        Assert.Equal(name, label.Text);
        Assert.Equal(enabled, toggles.Select(t => t.Enabled));
    }

    [Theory]
    [InlineData(1, 1, new[] { false, true })]
    [InlineData(Database.NotAnswered, -1, new[] { false, false })]
    [InlineData(2, -1, new[] { false, false })] // one past the lists
    public void The_ethnic_group_loader_shows_its_picture_name_and_toggle_only(int recorded, int picture, bool[] enabled)
    {
        var pictures = new[] { new Texture(2, 2), new Texture(2, 2) };
        List<Toggle> toggles = [.. Enumerable.Range(0, 2).Select(i => _page.CreateChild($"t{i}").AddComponent<Toggle>())];
        var image = _page.CreateChild("portrait").AddComponent<Image>();
        // Starts with a text no case expects, so a loader that left the label alone would fail.
        var label = _page.CreateChild("name").AddComponent<Label>(l => l.Text = "stale");
        var loader = _page.AddComponent<EthincGroupLoad>(l =>
        {
            l._sprites = [.. pictures];
            l._ethnicNames = ["ethnic.1", "ethnic.2"];
            l._targetImage = image;
            l._textComp = label;
            l._toggles = toggles;
            // Here the image's own object is the lead, so hiding it hides just the picture.
            l._lead = image.SceneObject;
            l._notAnsweredTerm = "answer.none";
        });
        Database.ethnicGroup = recorded;

        loader.Load();

        // Assert.Same compares references, which tells the two equally sized textures apart.
        Assert.Same(picture < 0 ? null : pictures[picture], image.Texture);
        Assert.Equal(picture >= 0, image.SceneObject.ActiveSelf);
        Assert.Equal(picture < 0 ? "Not answered" : "East Asian", label.Text);
        Assert.Equal(enabled, toggles.Select(t => t.Enabled));
    }

    [Fact]
    public void The_ethnic_group_loader_skips_unset_fields()
    {
        var loader = _page.AddComponent<EthincGroupLoad>();
        Database.ethnicGroup = 0;

        Assert.Null(Record.Exception(loader.Load)); // no picture, label or toggles to show the answer in
    }

    [Fact]
    public void The_wrinkle_loader_shows_exactly_the_chosen_areas()
    {
        List<SceneObject> points = [.. Enumerable.Range(0, 6).Select(i => _page.CreateChild($"point {i}"))];
        List<SceneObject> tags = [.. Enumerable.Range(0, 6).Select(i => _page.CreateChild($"tag {i}"))];
        var loader = _page.AddComponent<DermalAgingLoad>(l =>
        {
            l._points = points;
            l._tags = tags;
        });
        // Six points and six tags exist, so 9 has nothing to show and must be passed over without
        // an exception.
        Database.wrinkles = [1, 4, 9];

        loader.Load();

        // Each object is paired with its index before the filter, so the result names original
        // positions: 1 and 4, not 0 and 1.
        Assert.Equal([1, 4], points.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i));
        Assert.Equal([1, 4], tags.Select((t, i) => (t, i)).Where(x => x.t.ActiveSelf).Select(x => x.i));
    }
}
