using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// The keyboard on every page and modal of the walk, reading left to right and right to left: where it starts (the
/// first question or the main action, never back), that Tab goes once round every usable control in reading order
/// (top to bottom, then along each row in the reading direction), and that the arrow keys move within an answer grid
/// without choosing.
/// </summary>
[Collection(AppCollection.Name)]
public sealed class KeyboardWalkTests : IDisposable
{
    /// <summary>
    /// Where each stop starts the keyboard: the area pages on one of their area chips, the language list on the
    /// language in use.
    /// </summary>
    private static readonly Dictionary<string, string> starts = new()
    {
        ["registration"] = "First Name", ["registration-hints"] = "First Name", ["privacy-notice"] = "Close",
        ["welcome"] = "Client Name", ["language-list"] = CurrentLanguage,
        ["profile-gender"] = "Answer 1", ["profile-age"] = "Answer 1", ["profile-ethnic-group"] = "Answer 1", ["profile-phototype"] = "Answer 1",
        ["camera"] = "Shot", ["camera-review"] = "Next",
        ["ageing-bone"] = "Answer 1", ["video"] = "Close", ["ageing-bone-chosen"] = "Answer 1", ["ageing-tissue-chosen"] = "Answer 1",
        ["ageing-fat-areas-chosen"] = "Area ", ["ageing-dermal-chosen"] = "Answer 1", ["ageing-wrinkle-areas-chosen"] = "Area ",
        ["summary"] = "Next", ["results"] = "Save Report", ["information-card"] = "Close",
    };

    private const string CurrentLanguage = "the language in use";

    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-keyboard-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Kestrane.Assessment.Data.Database.ResetForTests();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void Every_stop_starts_on_its_question_or_main_action_and_tab_goes_round_in_reading_order(string language)
    {
        var problems = new List<string>();
        var visited = new List<string>();
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        var tour = new PageTour(app, language);
        tour.Stopped += (stop, layer) =>
        {
            if (starts.TryGetValue(stop, out string? start))
            {
                visited.Add(stop);
                problems.AddRange(Walk(app, layer, start).Select(p => $"{language} {stop}: {p}"));
            }
        };

        tour.Walk();

        Assert.Equal(starts.Keys.Order(), visited.Order());
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Theory]
    [InlineData("en", KeyCode.Right, KeyCode.Left)]
    [InlineData("ar", KeyCode.Left, KeyCode.Right)]
    public void The_arrow_keys_move_through_an_answer_grid_the_way_it_reads_and_wrap_while_only_space_chooses(string language, KeyCode onward, KeyCode back)
    {
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        Assert.True(Services.Get<LocalizationService>().TrySetLanguage(language));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Register();
        app.Type("Client Name", "Giulia");
        app.Press("Next");
        app.Frames(2);
        Assert.Equal("Answer 1", app.Selected?.Name);

        // Gender's two tiles on one row: onward to the second, onward again wraps to the first, back wraps to the
        // second, and down has no other row to go to.
        List<string> moves = [];
        foreach (KeyCode key in new[] { onward, onward, back, KeyCode.Down })
        {
            app.Keys(key);
            moves.Add(app.Selected!.Name);
        }

        Assert.Equal(["Answer 2", "Answer 1", "Answer 2", "Answer 2"], moves);
        Assert.DoesNotContain(app.Runtime.FindAll<Toggle>(), t => t.SceneObject.Name.StartsWith("Answer ", StringComparison.Ordinal) && t.IsOn);
        app.Keys(KeyCode.Space);
        Assert.True(app.Visible<Toggle>("Answer 2").IsOn);
        Assert.False(app.Visible<Toggle>("Answer 1").IsOn);
    }

    [Fact]
    public void Leaving_a_page_by_its_back_key_and_coming_back_shows_the_focus_on_one_control_only()
    {
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Register();
        app.Press("Next");
        foreach (string answer in new[] { "Answer 1", "Answer 1", "Answer 1", "Answer 1" })
        {
            app.Choose(answer);
            app.Press("Next");
        }

        void TakeThePhotoAndGoOn()
        {
            app.RunUntil(() => app.IsPressable("Shot"), "the virtual camera's first frame");
            app.Press("Shot");
            app.RunUntil(() => app.Runtime.FindAll<Button>().Exists(b => b.SceneObject.Name == "Next" && b.SceneObject.ActiveInHierarchy), "the photo");
            app.Frames(1);
            app.Press("Next");
            Assert.Equal("Ageing", app.CurrentPage);
        }

        TakeThePhotoAndGoOn();

        // Back, pressed with the keyboard, hides with its page while it has the keyboard.
        Assert.True(app.TabTo("Back"));
        app.Keys(KeyCode.Enter);
        Assert.Equal("Camera", app.CurrentPage);
        TakeThePhotoAndGoOn();
        app.AssertFocusOnFirstControl();

        Assert.Equal(["Answer 1"], app.FocusShownOn());
    }

    /// <summary>What is wrong with the keyboard at a stop: where it starts, and one round of Tab from there.</summary>
    private static List<string> Walk(AppHarness app, SceneObject layer, string start)
    {
        var problems = new List<string>();
        SceneObject? first = app.Selected;
        start = start == CurrentLanguage ? Services.Get<LocalizationService>().CurrentLanguage!.Name : start;
        if (first is null || !first.Name.StartsWith(start, StringComparison.Ordinal))
        {
            problems.Add($"the keyboard starts on '{first?.Name ?? "nothing"}', not '{start}'");
            return problems;
        }

        List<Selectable> usable = [.. layer.GetComponentsInChildren<Selectable>().Where(s => s.IsInteractable())];
        var round = new List<SceneObject>();
        do
        {
            round.Add(app.Selected!);
            app.Keys(KeyCode.Tab);
        }
        while (app.Selected is not null && !ReferenceEquals(app.Selected, first) && round.Count <= usable.Count);

        if (!ReferenceEquals(app.Selected, first) || round.Count != usable.Count || usable.Any(u => !round.Contains(u.SceneObject)))
        {
            problems.Add($"one round of Tab goes {Names(round)} and ends on '{app.Selected?.Name}', for the usable {Names(usable.Select(u => u.SceneObject))}");
            return problems;
        }

        // Reading order, round from the start: each next control is lower down, or on the same row further along the
        // reading direction. The start may stand anywhere in the order; the round wraps from the last to the first.
        bool rightToLeft = Services.Get<LocalizationService>().IsRightToLeft;
        int wraps = 0;
        for (int i = 0; i < round.Count; i++)
        {
            Rect a = Place(round[i]), b = Place(round[(i + 1) % round.Count]);
            bool sameRow = b.YMax > a.Center.Y && b.Center.Y <= a.YMax;
            bool lower = b.YMax <= a.Center.Y;
            bool along = rightToLeft ? b.XMax < a.XMax : b.X > a.X;
            if (!(lower || (sameRow && along)))
            {
                wraps++;
            }
        }

        if (round.Count > 1 && wraps != 1)
        {
            problems.Add($"Tab goes {Names(round)}, out of reading order");
        }

        return problems;
    }

    private static Rect Place(SceneObject o) => ((RectTransform)o.Transform).WorldRect;

    private static string Names(IEnumerable<SceneObject> objects) => string.Join(" → ", objects.Select(o => $"'{o.Name}'"));
}
