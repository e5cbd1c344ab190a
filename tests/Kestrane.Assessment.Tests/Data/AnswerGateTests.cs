/*
 * Checks how ActivateButtonOnCondition holds a page's shared button while a question has no
 * answer. The constructor builds a page with a question that holds three grouped toggles and a
 * hint, wires the gate to them and runs one frame. The tests then switch toggles or the question
 * itself and read the button's Interactable together with the hint's ActiveSelf, since the two
 * must change in opposite directions.
 */
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.Data;

/// <summary>A question's page holds the shared next button until one of its answers is chosen, and says so.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnswerGateTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly SceneObject _question;
    private readonly Toggle[] _answers;
    private readonly Button _next;
    private readonly SceneObject _hint;

    public AnswerGateTests()
    {
        _world.Runtime.Scenes.Register("Page", scene => scene.CreateObject("page"));
        SceneObject page = _world.Runtime.Scenes.Load("Page")!.RootObjects[0];
        _question = page.CreateChild("question");
        // Lets the group start with no toggle on, the unanswered state from which both tests
        // begin.
        ToggleGroup group = _question.AddComponent<ToggleGroup>(g => g.AllowNoneUntilChosen = true);
        _answers = [.. Enumerable.Range(0, 3).Select(i => _question.CreateChild($"answer {i}").AddComponent<Toggle>(t => t.Group = group))];
        _hint = _question.CreateChild("hint");
        // A child of the page, not of the question, so closing the question cannot take the button
        // down with it.
        _next = page.CreateChild("next").AddComponent<Button>();
        _question.AddComponent<ActivateButtonOnCondition>(g =>
        {
            g._answers = [.. _answers];
            g._cta = _next;
            g._hint = _hint;
        });
        _world.Runtime.RunFrame();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_button_waits_with_its_hint_shown_until_an_answer_is_chosen()
    {
        Assert.Equal((false, true), (_next.Interactable, _hint.ActiveSelf));

        _answers[1].IsOn = true;

        Assert.Equal((true, false), (_next.Interactable, _hint.ActiveSelf));
    }

    [Fact]
    public void A_closed_question_leaves_the_button_to_the_next_page_and_waits_again_when_opened_unanswered()
    {
        _question.SetActive(false);
        // ActiveSelf is the hint's own flag, so false here means the gate switched it off, not
        // merely that its parent is closed.
        Assert.Equal((true, false), (_next.Interactable, _hint.ActiveSelf));

        _question.SetActive(true);
        Assert.Equal((false, true), (_next.Interactable, _hint.ActiveSelf));

        _answers[2].IsOn = true;
        _question.SetActive(false);
        _question.SetActive(true);
        Assert.Equal((true, false), (_next.Interactable, _hint.ActiveSelf));
    }
}
