/*
 * Checks that pressing a flow button makes the page manager carry out the matching move. The
 * constructor adds the buttons while the fixture builds its scene, then runs one frame so that
 * those on open pages are wired. Each test presses buttons by name and compares the pages left
 * open. A button on a page closed at load needs its page opened and another frame before it
 * reacts.
 */
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class FlowButtonTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly PageFixture _fixture;
    private readonly Dictionary<string, Button> _buttons = [];

    public FlowButtonTests()
    {
        // The callback works on its argument f, because _fixture is assigned only after the
        // PageFixture constructor, which runs the callback, has returned.
        _fixture = new PageFixture(_world, adjust: f =>
        {
            AddButton<ButtonNext>(f["QuizC"], "next on C");
            AddButton<ButtonSkipToNext>(f["QuizA"], "skip on A");
            AddButton<ButtonPrev>(f["QuizA"], "prev on A");
            AddButton<ButtonExit>(f["Start"], "exit on start");
            AddButton<ButtonRestart>(f["Start"], "restart on start");
            AddButton<ButtonNext>(f["Start"], "next on start");
        });
        _world.Runtime.RunFrame();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("next on start", new[] { "Quiz", "QuizA" })]
    [InlineData("exit on start", new[] { "Exit" })]
    [InlineData("restart on start", new[] { "Start" })]
    public void A_press_asks_for_its_move(string button, string[] open)
    {
        _buttons[button].Press();

        Assert.Equal(open, _fixture.Open);
    }

    [Theory]
    [InlineData("skip on A", new[] { "End" })]
    [InlineData("prev on A", new[] { "Start" })] // the first sub-page's prev leaves for the page before
    public void Buttons_on_pages_closed_at_load_are_wired_once_their_page_opens(string button, string[] open)
    {
        _buttons["next on start"].Press();
        // The press above opened Quiz with QuizA; this frame lets the buttons on QuizA get wired
        // before one is pressed.
        _world.Runtime.RunFrame();

        _buttons[button].Press();

        Assert.Equal(open, _fixture.Open);
    }

    [Fact]
    public void Next_on_the_last_sub_page_leaves_the_page()
    {
        // Three moves lead from Start to QuizA, QuizB and QuizC, the page that holds the button.
        _fixture.Manager.NextPage();
        _fixture.Manager.NextPage();
        _fixture.Manager.NextPage();
        _world.Runtime.RunFrame();

        _buttons["next on C"].Press();

        Assert.Equal(["End"], _fixture.Open);
    }

    [Fact]
    public void Restart_saves_nothing_and_a_press_after_the_manager_is_gone_does_nothing()
    {
        _buttons["restart on start"].Press();
        Assert.Empty(_fixture.Calls);

        _world.Runtime.Destroy(_fixture.Manager.SceneObject);
        _buttons["next on start"].Press();

        Assert.Equal(["Start"], _fixture.Open);
        Assert.Empty(_fixture.Calls);
    }

    private void AddButton<T>(Page page, string name)
        where T : FlowButton, new()
    {
        SceneObject button = page.SceneObject.CreateChild(name);
        _buttons[name] = button.AddComponent<Button>();
        button.AddComponent<T>();
    }
}
