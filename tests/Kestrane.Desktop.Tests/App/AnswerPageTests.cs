using Kestrane.Assessment.Data;
using Kestrane.Desktop.Scenes.Assessment;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>The questionnaire's pages as a user answers them, with the mouse or with the keyboard.</summary>
[Collection(AppCollection.Name)]
public sealed class AnswerPageTests : IDisposable
{
    /// <summary>The sub-pages that ask for one answer, in the order they come.</summary>
    private static readonly string[] singleChoicePages = ["Gender", "Age", "Ethnic Group", "Phototype", "Bone Ageing", "Tissue Ageing", "Dermal Ageing"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-answers-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData(false)] // with the mouse
    [InlineData(true)]  // with the keyboard
    public void Next_waits_on_each_question_until_an_answer_is_chosen_and_says_why_while_the_area_pages_may_stay_empty(bool keyboard)
    {
        using AppHarness app = StartAtTheProfile();
        string why = Services.Get<LocalizationService>().Translate(Kestrane.Desktop.Scenes.Assessment.TileGrid.HintKey);
        var asked = new List<string>();

        // The area pages are passed with no area chosen: the walk presses their next as it comes.
        WalkToTheSummary(app, keyboard, page =>
        {
            asked.Add(page);
            Assert.Empty(Chosen(app)); // nothing chosen for the client
            Assert.False(app.IsPressable("Next"), $"next on '{page}' is pressable before an answer");
            Assert.Equal(why, Hint(app));
            if (keyboard)
            {
                Assert.False(app.TabTo("Next"), $"the keyboard reaches next on '{page}' before an answer");
            }
            else
            {
                app.Click("Next");
            }

            Assert.Equal(page, app.CurrentSubPage);
            Choose(app, "Answer 2", keyboard);
            Assert.True(app.IsPressable("Next"));
            Assert.Null(Hint(app));
        });

        Assert.Equal(singleChoicePages, asked);
    }

    [Theory]
    [InlineData(false)] // with the mouse
    [InlineData(true)]  // with the keyboard
    public void A_chosen_answer_stays_chosen_when_pressed_again_and_only_another_answer_moves_it(bool keyboard)
    {
        using AppHarness app = StartAtTheProfile();
        var asked = new List<string>();

        WalkToTheSummary(app, keyboard, page =>
        {
            asked.Add(page);
            Choose(app, "Answer 2", keyboard);
            Choose(app, "Answer 2", keyboard);
            Assert.Equal(["Answer 2"], Chosen(app));
            Choose(app, "Answer 1", keyboard);
            Assert.Equal(["Answer 1"], Chosen(app));
        });

        Assert.Equal(singleChoicePages, asked);
        SceneObject summary = app.Object("Summary");
        Assert.Equal(
            ["Male", "18 to 29", "Caucasian", "Type I", "None", "None", "No wrinkles"],
            AnswerRows.profile.Select(r => r.Name).Concat(AnswerRows.stages.Select(r => r.Name)).Select(name => summary.FindDescendant(name)!.GetComponent<Label>()!.Text));
    }

    /// <summary>Registers, names the client and opens the profile; the machine has no camera, so the camera page offers to go on without a photo.</summary>
    private AppHarness StartAtTheProfile()
    {
        string settings = Path.Combine(_root, "data", "Settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "CameraSettings.yaml"), "virtualCameraEnabled: false\n");
        var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Register();
        app.Type("Client Name", "Giulia");
        app.Press("Next");
        Assert.Equal(("Profile", "Gender"), (app.CurrentPage, app.CurrentSubPage));
        return app;
    }

    /// <summary>
    /// Goes on page by page to the summary, pressing next with the mouse or the keyboard: <paramref name="answer"/>
    /// answers each single-choice page, the area pages are left as they are, the camera page is passed without a photo.
    /// </summary>
    private static void WalkToTheSummary(AppHarness app, bool keyboard, Action<string> answer)
    {
        while (app.CurrentPage != "Summary")
        {
            if (app.CurrentPage == "Camera")
            {
                app.Frames(2);
                Assert.Equal("Continue Without Photo", app.Selected?.Name); // the way on, not back
                app.Press("Continue Without Photo");
                continue;
            }

            string page = app.CurrentSubPage!;
            if (singleChoicePages.Contains(page))
            {
                answer(page);
            }

            Assert.True(app.IsPressable("Next"), $"next on '{page}' is not pressable");
            if (keyboard)
            {
                Assert.True(app.TabTo("Next"), $"Tab never reaches next on '{page}'.");
                app.Keys(KeyCode.Enter);
            }
            else
            {
                app.Click("Next");
            }

            Assert.NotEqual(page, app.CurrentSubPage);
            app.AssertFocusOnFirstControl(); // and lets the keyboard settle there, as it does before a user's next key
        }
    }

    /// <summary>The text of the shown line that says why next waits, or null when none shows.</summary>
    private static string? Hint(AppHarness app) =>
        app.Runtime.FindAll<Label>().Find(l => l.SceneObject.Name == "Answer Hint" && l.SceneObject.ActiveInHierarchy)?.Text;

    private static void Choose(AppHarness app, string answer, bool keyboard)
    {
        if (keyboard)
        {
            Assert.True(app.TabTo(answer), $"Tab never reaches '{answer}'.");
            app.Keys(KeyCode.Space);
        }
        else
        {
            app.Click(answer);
        }
    }

    /// <summary>The shown answers that wear the check badge of a chosen answer.</summary>
    private static List<string> Chosen(AppHarness app) =>
        [.. app.Runtime.FindAll<Toggle>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.SceneObject.Name.StartsWith("Answer ", StringComparison.Ordinal) && t.SceneObject.FindDescendant("Check")!.ActiveSelf)
            .Select(t => t.SceneObject.Name)];
}
