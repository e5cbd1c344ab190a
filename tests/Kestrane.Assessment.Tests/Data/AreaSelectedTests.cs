/*
 * Checks a component that shows in a label how many toggles of a group are on, worded with a
 * plural or a singular term. The constructor loads a scene with four active toggles, the first
 * already on, and a fifth that is inactive. The tests then flip toggles and read the label, so
 * they cover both the count and the moments at which the text is rewritten.
 */
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Tests.Fakes;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.Data;

[Collection(StaticStateCollection.Name)]
public sealed class AreaSelectedTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly List<Toggle> _toggles = [];
    private Toggle _hidden = null!;
    private Label _label = null!;
    private AreaSelected _counter = null!;

    public AreaSelectedTests()
    {
        // The terms are registered before the scene loads, because the label already shows
        // translated text once loading ends.
        TestTranslations.Register(_world.Store);
        _world.Runtime.Scenes.Register("Areas", scene =>
        {
            SceneObject page = scene.CreateObject("page");
            SceneObject group = page.CreateChild("areas");
            for (int i = 0; i < 4; i++)
            {
                _toggles.Add(group.CreateChild($"area {i}").AddComponent<Toggle>(t => t.IsOn = i == 0));
            }

            SceneObject hidden = group.CreateChild("hidden area");
            // Deactivated before the counter is added, so the counter meets this toggle as a
            // hidden one.
            hidden.SetActive(false);
            _hidden = hidden.AddComponent<Toggle>();
            _label = page.CreateChild("count").AddComponent<Label>();
            _counter = page.AddComponent<AreaSelected>(a =>
            {
                a._term = "areas.selected";
                a._termOne = "areas.selected.one";
                a._toggleGroup = group;
                a._textComp = _label;
            });
        });
        _world.Runtime.Scenes.Load("Areas");
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void It_starts_at_zero_even_with_toggles_on_in_the_scene()
    {
        Assert.Equal("0 areas selected", _label.Text);
    }

    [Fact]
    public void It_counts_every_change_of_its_toggles()
    {
        // One change takes the label from 0 to 2: toggle 0, on since the scene was built, is now
        // counted as well. Adding one per change would give 1.
        _toggles[1].IsOn = true;
        Assert.Equal("2 areas selected", _label.Text);
        _toggles[2].IsOn = true;
        _toggles[3].IsOn = true;
        Assert.Equal("4 areas selected", _label.Text);
        _toggles[0].IsOn = false;

        Assert.Equal("3 areas selected", _label.Text);
        _toggles[1].IsOn = false;
        _toggles[2].IsOn = false;
        Assert.Equal("1 area selected", _label.Text);
    }

    [Fact]
    public void Without_a_singular_word_one_area_takes_the_plural()
    {
        _counter._termOne = string.Empty;

        // On and off again leaves only toggle 0 on, and the changes make the label use the emptied
        // singular term.
        _toggles[1].IsOn = true;
        _toggles[1].IsOn = false;

        Assert.Equal("1 areas selected", _label.Text);
    }

    [Fact]
    public void Showing_again_shows_the_last_count_and_hidden_toggles_never_count()
    {
        _toggles[1].IsOn = true;
        _counter.SceneObject.SetActive(false);
        // The stale text proves that showing the page rewrites the label. Toggles 0 and 1 make 2;
        // the hidden one adds nothing even though it is now active and on.
        _label.Text = "stale";
        _hidden.SceneObject.SetActive(true);
        _hidden.IsOn = true;

        _counter.SceneObject.SetActive(true);

        Assert.Equal("2 areas selected", _label.Text);
    }
}
