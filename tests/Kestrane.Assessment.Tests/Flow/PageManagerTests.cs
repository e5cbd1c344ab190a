/*
 * Checks how the page manager picks its start page and moves between pages and sub-pages. Each
 * test builds its own PageFixture, drives the manager through its move methods and then reads the
 * fixture's open pages, its save and load calls and its broadcasts. Settings that act at start-up,
 * such as the stored flag or a changed map, must be in place before the manager exists, so they go
 * into the store first or into the adjust callback.
 */
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Logging;

namespace Kestrane.Assessment.Tests.Flow;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which keeps classes that share static
/// state out of each other's way.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PageManagerTests : IDisposable
{
    private readonly AssessmentWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(null, "Start")]
    [InlineData(0, "Start")]
    [InlineData(1, "Quiz")]
    [InlineData(2, "Quiz")]
    public void The_stored_registration_flag_selects_the_start_page(int? flag, string expectedStart)
    {
        // A null flag leaves the key out of the store, which has to act like a stored 0; any other
        // number, such as 2, counts as registered.
        if (flag is int value)
        {
            _world.Store.SetInt("isUserRegistered", value);
        }

        // Capturing starts before the fixture is built, because the flag is logged while the scene
        // loads.
        using var capture = LogCapture.Begin();
        var fixture = new PageFixture(_world);

        Assert.Equal(expectedStart == "Quiz" ? ["Quiz", "QuizA"] : [expectedStart], fixture.Open);
        Assert.Contains($"[DB] Is User registered {flag ?? 0}", capture.Messages);
        // The probes are already recording during the load, so an empty list shows that the start
        // page is opened without a save or load.
        Assert.Empty(fixture.Calls);
        Assert.Empty(fixture.Broadcasts);
    }

    [Fact]
    public void Moving_through_sub_pages_opens_one_at_a_time_and_broadcasts_their_index()
    {
        var fixture = new PageFixture(_world);
        PageManager manager = fixture.Manager;

        manager.NextPage();
        Assert.Equal(["Quiz", "QuizA"], fixture.Open);
        manager.NextPage();
        Assert.Equal(["Quiz", "QuizB"], fixture.Open);
        manager.NextPage();
        Assert.Equal(["Quiz", "QuizC"], fixture.Open);
        manager.NextPage();
        Assert.Equal(["End"], fixture.Open);

        // Entering Quiz reports 0 for QuizA; the last 0 comes from End, as a page without
        // sub-pages also reports 0.
        Assert.Equal([0, 1, 2, 0], fixture.Broadcasts);
    }

    [Fact]
    public void Moving_back_walks_the_sub_pages_down_then_leaves_to_prev()
    {
        var fixture = new PageFixture(_world);
        PageManager manager = fixture.Manager;
        manager.NextPage();
        manager.NextPage();
        manager.NextPage();

        manager.PrevPage();
        Assert.Equal(["Quiz", "QuizB"], fixture.Open);
        manager.PrevPage();
        Assert.Equal(["Quiz", "QuizA"], fixture.Open);
        manager.NextPage();
        Assert.Equal(["Quiz", "QuizB"], fixture.Open);
        manager.PrevPage();
        manager.PrevPage();
        Assert.Equal(["Start"], fixture.Open);

        // One entry per move: up to 2, down to 0, up to 1, down to 0, and a final 0 for arriving
        // at Start.
        Assert.Equal([0, 1, 2, 1, 0, 1, 0, 0], fixture.Broadcasts);
    }

    /// <summary>
    /// The reported index is the remainder within the group: with groups of 3, sub-page 4 is
    /// reported as 1. A group of 1 or less leaves the index as it is.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData(2, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(1, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(-1, new[] { 0, 1, 2, 3, 4, 5 })]
    public void Sub_page_indices_are_reported_within_their_group(int group, int[] expected)
    {
        var fixture = new PageFixture(_world, subPages: 6, subPageGroup: group);

        // The first move enters Quiz at sub-page 0, so six moves reach sub-page 5, the last one,
        // without leaving the page.
        for (int i = 0; i < 6; i++)
        {
            fixture.Manager.NextPage();
        }

        Assert.Equal(expected, fixture.Broadcasts);
    }

    /// <summary>
    /// With one sub-page the second move has nowhere to go inside Quiz and leaves for End; with two
    /// it shows QuizB.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "End" })]
    [InlineData(2, new[] { "Quiz", "QuizB" })]
    public void The_first_next_on_a_page_goes_to_its_second_sub_page_or_leaves(int subPages, string[] expected)
    {
        var fixture = new PageFixture(_world, subPages: subPages);
        fixture.Manager.NextPage();
        Assert.Equal(["Quiz", "QuizA"], fixture.Open);

        fixture.Manager.NextPage();

        Assert.Equal(expected, fixture.Open);
    }

    [Fact]
    public void Without_a_start_page_nothing_opens_and_moves_are_ignored_with_a_warning()
    {
        using var capture = LogCapture.Begin();
        // No flag is stored, so the manager looks at StartPage, and the page set for registered
        // users does not step in for the missing one.
        var fixture = new PageFixture(_world, adjust: f => f.StartPage = null);

        fixture.Manager.NextPage();
        fixture.Manager.PrevPage();

        Assert.Empty(fixture.Open);
        Assert.Contains("[Flow] No start page is set: the page manager shows nothing.", capture.Messages);
        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "[Flow] The current page 'none' is not in the page map: move ignored."));
    }

    [Fact]
    public void A_start_page_outside_the_map_opens_alone_and_stays()
    {
        // Start loses only its map entry; its page object still exists and is still the start
        // page, so it opens but has no links to follow.
        var fixture = new PageFixture(_world, adjust: f => f.Map.Remove(f["Start"]));
        using var capture = LogCapture.Begin();

        fixture.Manager.SkipToNextPage();
        fixture.Manager.ExitPage();

        Assert.Equal(["Start"], fixture.Open);
        Assert.Empty(fixture.Calls);
        Assert.Equal(2, capture.Messages.Count(m => m == "[Flow] The current page 'Start' is not in the page map: move ignored."));
    }

    [Theory]
    [InlineData("skip", "End")]
    [InlineData("exit", "Exit")]
    public void Skip_and_exit_leave_from_any_sub_page(string move, string expected)
    {
        var fixture = new PageFixture(_world);
        fixture.Manager.NextPage();
        fixture.Manager.NextPage();

        if (move == "skip")
        {
            fixture.Manager.SkipToNextPage();
        }
        else
        {
            fixture.Manager.ExitPage();
        }

        Assert.Equal([expected], fixture.Open);
    }

    [Fact]
    public void Coming_back_to_a_page_starts_at_its_first_sub_page()
    {
        var fixture = new PageFixture(_world);
        fixture.Manager.NextPage();
        fixture.Manager.NextPage();
        // Quiz is left from QuizB, so returning to QuizA shows that the last position is not
        // remembered.
        fixture.Manager.SkipToNextPage();

        fixture.Manager.PrevPage();

        Assert.Equal(["Quiz", "QuizA"], fixture.Open);
    }

    [Fact]
    public void A_move_saves_what_was_shown_and_loads_what_will_show_before_opening_it()
    {
        var fixture = new PageFixture(_world);
        fixture.Manager.NextPage();
        // Drops the calls made on entering Quiz, so that the list below covers just the next two
        // moves.
        fixture.Calls.Clear();

        fixture.Manager.NextPage();
        fixture.Manager.SkipToNextPage();

        // A step between sub-pages saves Quiz as well but does not load it again. The word
        // "hidden" proves the order: the page was still closed when its Load ran.
        Assert.Equal(
            ["Quiz.Save", "QuizA.Save", "QuizB.Load hidden", "Quiz.Save", "QuizB.Save", "End.Load hidden"],
            fixture.Calls);
    }

    [Fact]
    public void Entering_a_page_loads_it_with_its_first_sub_page_only()
    {
        var fixture = new PageFixture(_world);

        fixture.Manager.NextPage();

        // QuizB and QuizC are missing here because a sub-page is loaded only when it is about to
        // be shown.
        Assert.Equal(["Start.Save", "Quiz.Load hidden", "QuizA.Load hidden"], fixture.Calls);
    }

    [Fact]
    public void Every_initialised_page_refreshes_on_each_broadcast()
    {
        var fixture = new PageFixture(_world);
        var end = (PageBasic)fixture["End"];
        var seen = new List<int>();
        // End stays closed throughout, yet it is refreshed, and its SubPageIndex already holds the
        // new value when the handler reads it.
        end.OnRefresh += () => seen.Add(end.SubPageIndex);

        fixture.Manager.NextPage();
        fixture.Manager.NextPage();

        Assert.Equal([0, 1], seen);
    }

    [Theory]
    [InlineData("empty link", "[Flow] Move from 'Start' refused: an empty link is not a page of the map.")]
    [InlineData("page outside the map", "[Flow] Move from 'Start' refused: 'Exit' is not a page of the map.")]
    public void A_move_to_nowhere_is_refused_and_the_page_stays_open(string fault, string warning)
    {
        var fixture = new PageFixture(_world, adjust: f =>
        {
            PageData start = f.Map[f["Start"]];
            start.next = fault == "empty link" ? null : f["Exit"];
            // The entry is written back so that the changed link reaches the map even if the local
            // variable holds a copy.
            f.Map[f["Start"]] = start;
            if (fault != "empty link")
            {
                f.Map.Remove(f["Exit"]);
            }
        });
        using var capture = LogCapture.Begin();

        fixture.Manager.NextPage();

        // The checks name only Start and Quiz, so they say nothing about whether Exit, which one
        // case takes out of the map, is active.
        Assert.Contains("Start", fixture.Open);
        Assert.DoesNotContain("Quiz", fixture.Open);
        Assert.Empty(fixture.Calls);
        Assert.Empty(fixture.Broadcasts);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message == warning);
    }
}
