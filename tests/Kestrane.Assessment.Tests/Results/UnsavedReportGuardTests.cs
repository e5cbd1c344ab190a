/*
 * Exercises the guard that stands between a step, starting a new client or quitting, and a record
 * whose report is unsaved. With nothing unsaved the step runs at once; otherwise the modal appears
 * and the step waits for the proceed button. Each test gets its own world, hidden modal and wired
 * guard, sets up the static Database record, then asks. Results show in _steps for new client and
 * in the runtime's quit flag for quitting.
 */
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.Results;

/// <summary>"New client" and closing the app ask first while the report of the record is not saved.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UnsavedReportGuardTests : IDisposable
{
    private readonly AssessmentWorld _world = new(_ => { });
    private readonly SceneObject _modal;
    private readonly Button _proceed;
    private readonly LocalizedLabel _proceedLabel;
    private readonly UnsavedReportGuard _guard;
    private readonly List<string> _steps = [];

    public UnsavedReportGuardTests()
    {
        _world.Load();
        _modal = _world.Runtime.CreateObject("Unsaved Report Modal");
        // Starts hidden because the tests read its active state as the sign that a question is
        // open.
        _modal.SetActive(false);
        SceneObject proceed = _modal.CreateChild("Drop Assessment");
        _proceed = proceed.AddComponent<Button>();
        _proceedLabel = proceed.AddComponent<LocalizedLabel>();
        _guard = _world.Runtime.CreateObject("Guard").AddComponent<UnsavedReportGuard>(g =>
        {
            g._modal = _modal;
            g._proceed = _proceed;
            g._proceedLabel = _proceedLabel;
            g._newClientTerm = "unsaved.newClient";
            g._quitTerm = "unsaved.quit";
        });
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("no assessment")]
    [InlineData("a name alone")]
    [InlineData("the report saved")]
    public void Without_an_unsaved_report_the_step_goes_on_at_once(string record)
    {
        // "no assessment" matches neither branch, so the record stays as the world loaded it.
        if (record == "a name alone")
        {
            Database.userName = "Anna Rossi";
        }
        else if (record == "the report saved")
        {
            Database.age = 2;
            // The snapshot is taken after the age is set, so the saved state includes it.
            Database.MarkReportSaved(RecordSnapshot.Take());
        }

        _guard.NewClient(() => _steps.Add("new client"));
        _guard.Quit();

        // Only the new client callback writes to _steps; the quit made right after it shows in
        // IsQuitRequested.
        Assert.Equal(["new client"], _steps);
        Assert.Equal((true, false, false), (_world.Runtime.IsQuitRequested, _guard.IsAsking, _modal.ActiveSelf));
    }

    [Theory]
    [InlineData("new client", "unsaved.newClient")]
    [InlineData("quit", "unsaved.quit")]
    public void An_unsaved_report_is_asked_about_and_the_proceed_button_names_and_runs_the_step(string step, string term)
    {
        // An age with no saved report is enough to make the guard ask.
        Database.age = 2;

        Ask(step);
        Assert.Equal((true, true, term), (_guard.IsAsking, _modal.ActiveSelf, _proceedLabel.Key));
        // Asking alone must run nothing: both traces stay untouched until the button is pressed.
        Assert.Equal((0, false), (_steps.Count, _world.Runtime.IsQuitRequested));

        _proceed.Press();

        Assert.Equal((false, false), (_guard.IsAsking, _modal.ActiveSelf));
        Assert.Equal(step == "quit", _world.Runtime.IsQuitRequested);
        Assert.Equal(step == "quit" ? [] : [step], _steps);
    }

    [Fact]
    public void Keeping_the_assessment_leaves_the_record_and_the_next_ask_runs_only_its_own_step()
    {
        Database.age = 2;
        _guard.NewClient(() => _steps.Add("first"));

        // Its keep button, its close control and Escape hide the modal.
        _modal.SetActive(false);
        // Hiding the modal is enough to end the question, with no call to the guard, and the
        // report still counts as unsaved.
        Assert.Equal((false, 2, true), (_guard.IsAsking, Database.age, Database.HasUnsavedReport()));

        _guard.NewClient(() => _steps.Add("second"));
        Assert.True(_guard.IsAsking);
        _proceed.Press();
        // A callback left over from the abandoned question would put "first" in this list.
        Assert.Equal(["second"], _steps);
    }

    [Fact]
    public void Closing_the_window_quits_through_the_guard_shown_or_at_once_without_one()
    {
        Database.age = 2;
        // The static overload is given only the runtime, yet the question opens on the guard
        // living in it.
        UnsavedReportGuard.Quit(_world.Runtime);
        Assert.Equal((true, false), (_guard.IsAsking, _world.Runtime.IsQuitRequested));

        _modal.SetActive(false);
        _world.Runtime.Destroy(_guard.SceneObject);
        // A frame runs after Destroy so that the guard is gone before the next Quit. The age is
        // still 2, so that quit goes through despite the unsaved report.
        _world.Runtime.RunFrame();
        UnsavedReportGuard.Quit(_world.Runtime);
        Assert.True(_world.Runtime.IsQuitRequested);
        Assert.Throws<ArgumentNullException>(() => UnsavedReportGuard.Quit(null!));
    }

    [Fact]
    public void A_modal_gone_with_its_scene_is_not_asking()
    {
        Database.age = 2;
        _guard.NewClient(() => _steps.Add("new client"));

        // The modal is destroyed while the question is open, so IsAsking must cope with a
        // reference to a destroyed object and answer false.
        _world.Runtime.Destroy(_modal);
        _world.Runtime.RunFrame();

        Assert.False(_guard.IsAsking);
    }

    private void Ask(string step)
    {
        // Any name but "quit" goes through NewClient and is itself added to _steps, which lets the
        // caller compare the list with the step name.
        if (step == "quit")
        {
            _guard.Quit();
        }
        else
        {
            _guard.NewClient(() => _steps.Add(step));
        }
    }
}
