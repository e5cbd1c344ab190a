namespace Kestrane.Bench.Hosting;

/// <summary>
/// Drives whole assessments from outside, as a practitioner does, with the clicks and keys of
/// <c>scripts/dev/walkthrough</c>: the registration typed, every profile sub-page answered, the camera page with the
/// virtual camera's feed running for a moment before the photo, every ageing sub-page answered, the summary, the
/// results, the report saved (until its JPEG and PDF are in the album), then "New client" back to the empty
/// registration form, ready for the next. Against the app each move waits for the page it leads to (read from the
/// app's frame time log); against the bare program the waits of an app run are replayed (<see cref="WaitBook"/>).
/// </summary>
internal sealed class OutsideDriver(DrivenWindow target, WaitBook waits)
{
    private const int NextX = 392, NextY = 897;
    private const int NameFieldX = 269, NameFieldY = 256;
    private const int ProfileSubPages = 4, AgeingSubPages = 5;
    private const int SettledFrames = 120;
    private static readonly TimeSpan cameraFeedShown = TimeSpan.FromSeconds(1.5);

    private int _reports;

    /// <summary>Each input given, by name, with when it began (milliseconds on the frame logs' clock).</summary>
    public List<(string Step, double At)> Steps { get; } = [];

    /// <summary>One assessment, from the registration form on screen to the next client's; its span on the frame logs' clock.</summary>
    public (double From, double To) Assessment()
    {
        // Two seconds of frames on the form, however long they take, before the first input.
        waits.Until("the registration form", () => target.Frames.Trailing("Registration") >= SettledFrames);
        double from = DrivenWindow.Now();
        // The first field is tapped before typing, as on a tablet: keys typed straight after the form shows were
        // now and then found to reach no field (the e-mail, typed after two Tabs, landed in the first one).
        Click(NameFieldX, NameFieldY, "the first name's field tapped");
        Step("typing the registration");
        Xdotool.Type("Anna");
        Xdotool.Key("Tab");
        Xdotool.Type("Rossi");
        Xdotool.Key("Tab");
        Xdotool.Type("anna@example.com");
        Click(50, 654, "the privacy notice agreed");
        ClickAndWait(269, 897, "Continue");
        ClickAndWait(404, 897, "Start the assessment");
        AnswerSubPages(ProfileSubPages);
        Thread.Sleep(cameraFeedShown);
        Click(NextX, NextY, "Take photo");
        ClickAndWait(NextX, NextY, "Next after the photo");
        AnswerSubPages(AgeingSubPages);
        ClickAndWait(NextX, NextY, "See the results");
        Click(269, 808, "Save the report");
        int saved = ++_reports;
        waits.Until("the report's JPEG and PDF", () => Count("*.jpg") >= saved && Count("*.pdf") >= saved);
        Step("New client");
        Xdotool.Click(target.Window, 148, 880);
        waits.Until("the next client's registration form", () => target.Frames.Page == "Registration");
        return (from, DrivenWindow.Now());
    }

    /// <summary>The step under way when the swap at <paramref name="at"/> came.</summary>
    public string StepAt(double at)
    {
        string step = "before the first step";
        foreach ((string name, double began) in Steps)
        {
            if (began > at)
            {
                break;
            }

            step = name;
        }

        return step;
    }

    private void AnswerSubPages(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The page's first answer has the keyboard.
            Step("answering");
            Xdotool.Key("space");
            Thread.Sleep(300);
            ClickAndWait(NextX, NextY, "Next");
        }
    }

    private void Click(int x, int y, string step)
    {
        Step(step);
        Xdotool.Click(target.Window, x, y);
    }

    /// <summary>A click that moves to another page, and the wait for it.</summary>
    private void ClickAndWait(int x, int y, string step)
    {
        string? before = target.Frames.Page;
        Step($"{step} on {before}");
        Xdotool.Click(target.Window, x, y);
        waits.Until($"the page after {step} on {before}", () => target.Frames.Page is { } now && now != before);
    }

    private void Step(string name) => Steps.Add((name, DrivenWindow.Now()));

    private int Count(string pattern) => Directory.Exists(target.PicturesAlbum) ? Directory.GetFiles(target.PicturesAlbum, pattern).Length : 0;
}
