/*
 * Checks that the pagination dots and the coloured bottom bar follow the sub-pages of the quiz
 * page. Build makes the page fixture and, in its adjust callback, a chrome object with five
 * toggles, a bar, and a viewer and a controller for each of the two. The toggles write their
 * changes into _switches, so a test can check the order of switching as well as the final state.
 * Tests either call a viewer directly or page through the fixture's manager, which reaches the
 * viewers by way of the controllers.
 */
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Tests.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class BottomBarAndPaginationTests : IDisposable
{
    /// <summary>
    /// White goes with teal and beige with bronze: Build pairs them as the background and checkmark
    /// colours of the two schemes.
    /// </summary>
    private static readonly Color4 white = Color4.FromHex("#FFFFFF");
    private static readonly Color4 beige = Color4.FromHex("#F3ECE3");
    private static readonly Color4 teal = Color4.FromHex("#1E6F73");
    private static readonly Color4 bronze = Color4.FromHex("#8F6020");

    private readonly AssessmentWorld _world = new();
    private readonly List<string> _switches = [];
    private readonly List<Toggle> _dots = [];
    private RawImage _background = null!;
    private Image _checkmark = null!;
    private PageFixture _fixture = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Dot 0 is lit after Build, so "0 off" comes first in each case. Index 2 then lights dots 0, 1
    /// and 2, while 5, past the last of the five dots, and -1 light none.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { true, true, true, false, false }, new[] { "0 off", "0 on", "1 on", "2 on" })]
    [InlineData(5, new[] { false, false, false, false, false }, new[] { "0 off" })]
    [InlineData(-1, new[] { false, false, false, false, false }, new[] { "0 off" })]
    public void Dots_up_to_the_position_are_on_after_all_were_switched_off(int index, bool[] expected, string[] switches)
    {
        PaginationTogglesViewer viewer = Build(subPages: 3, group: 0, barMap: []).viewer;
        // Drops the switches made while the scene was built.
        _switches.Clear();

        viewer.SetToggle(index);

        Assert.Equal(expected, _dots.Select(d => d.IsOn));
        Assert.Equal(switches, _switches);
    }

    [Fact]
    public void The_dots_and_the_bar_follow_grouped_sub_pages_and_pages_entered_report_zero()
    {
        (PaginationTogglesViewer _, BottomBarViewer bar) = Build(subPages: 6, group: 3, barMap: new() { [1] = BottomBarViewer.Type.Beige });
        var positions = new List<int>();
        var schemes = new List<BottomBarViewer.Type>();
        ((PageBasic)_fixture["Quiz"]).OnRefresh += () =>
        {
            // Dots 0 up to the position are lit, so the position is their count less one: three
            // lit dots mean position 2. This handler is added after Build, when the controllers
            // are already in place.
            positions.Add(_dots.Count(d => d.IsOn) - 1);
            schemes.Add(bar.CurrentType);
        };

        for (int i = 0; i < 7; i++)
        {
            _fixture.Manager.NextPage();
        }

        // Six sub-pages in groups of three count 0, 1, 2 twice, and the seventh call reports 0
        // again.
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], positions);
        Assert.Equal(BottomBarViewer.Type.Beige, schemes[1]);
        Assert.Equal(BottomBarViewer.Type.White, schemes[^1]);
        Assert.Equal(white, _background.Color);
        Assert.Equal(teal, _checkmark.Color);
    }

    [Fact]
    public void An_empty_map_gives_the_default_scheme_and_an_unknown_scheme_leaves_the_colours()
    {
        BottomBarViewer bar = Build(subPages: 3, group: 0, barMap: []).bar;
        _fixture.Manager.NextPage();
        Assert.Equal(BottomBarViewer.Type.White, bar.CurrentType);

        // With its data removed Beige has no colours to apply, so the background must keep the
        // white set before.
        bar._dataMap.Remove(BottomBarViewer.Type.Beige);
        bar.ChangeState(BottomBarViewer.Type.Beige);

        Assert.Equal(white, _background.Color);
    }

    [Fact]
    public void A_dot_hidden_at_creation_is_not_counted_and_one_lit_in_the_scene_is_switched_off_audibly()
    {
        PaginationTogglesViewer viewer = Build(subPages: 3, group: 0, barMap: [], hiddenDot: 1, litDot: 3).viewer;
        // The viewer switches the lit dot 3 off before it lights dot 0, and both changes reach the
        // listeners.
        Assert.Equal(["3 off", "0 on"], _switches);

        viewer.SetToggle(1);

        // Position 1 lights the first two counted dots; dot 1 is skipped, so these are dots 0 and
        // 2.
        Assert.Equal([true, false, true, false, false], _dots.Select(d => d.IsOn));
    }

    /// <summary>
    /// The default of -1 for hiddenDot and litDot matches no dot, so none is hidden or lit
    /// beforehand.
    /// </summary>
    private (PaginationTogglesViewer viewer, BottomBarViewer bar) Build(int subPages, int group, Dictionary<int, BottomBarViewer.Type> barMap, int hiddenDot = -1, int litDot = -1)
    {
        PaginationTogglesViewer? viewer = null;
        BottomBarViewer? bar = null;
        _fixture = new PageFixture(_world, subPages, group, adjust: f =>
        {
            // Uses the callback's argument because _fixture is not assigned until the constructor
            // has returned.
            var quiz = (PageBasic)f["Quiz"];
            SceneObject chrome = f["Start"].SceneObject.Scene.CreateObject("Chrome");
            SceneObject dotsObject = chrome.CreateChild("Dots");
            // The group must allow all dots to be off, as they are after a position out of range.
            ToggleGroup dotsGroup = dotsObject.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
            for (int i = 0; i < 5; i++)
            {
                // A copy for each dot: the handler runs later and would otherwise read the shared
                // loop variable after it had reached 5.
                int n = i;
                _dots.Add(dotsObject.CreateChild($"dot {i}").AddComponent<Toggle>(t =>
                {
                    // Set before the handler is added, so the initial lighting is not recorded as
                    // a switch.
                    t.IsOn = n == litDot;
                    t.ValueChanged += on => _switches.Add($"{n} {(on ? "on" : "off")}");
                }));
            }

            if (hiddenDot >= 0)
            {
                // Must come before the viewer is added, because the viewer settles at creation
                // which dots it counts.
                _dots[hiddenDot].SceneObject.SetActive(false);
            }

            viewer = chrome.AddComponent<PaginationTogglesViewer>(v => v._toggleGroup = dotsGroup);
            chrome.AddComponent<PaginationTogglesController>(c =>
            {
                c._viewer = viewer;
                c._mainPage = quiz;
            });
            SceneObject barObject = chrome.CreateChild("Bar");
            _background = barObject.AddComponent<RawImage>();
            SceneObject toggles = barObject.CreateChild("Bar toggles");
            SceneObject check = toggles.CreateChild("toggle").CreateChild("check");
            _checkmark = check.AddComponent<Image>();
            check.Parent!.AddComponent<ToggleViewer>(v => v._checkmark = _checkmark);
            bar = barObject.AddComponent<BottomBarViewer>(b =>
            {
                b._backgroundImage = _background;
                b._toggleObject = toggles;
                b._dataMap[BottomBarViewer.Type.White] = new BottomBarViewer.Data(white, teal);
                b._dataMap[BottomBarViewer.Type.Beige] = new BottomBarViewer.Data(beige, bronze);
            });
            chrome.AddComponent<BottomBarController>(c =>
            {
                c._viewer = bar;
                c._pageIndexBarMap = barMap;
                c._pageMain = quiz;
            });
        });
        // The values are non-null only because the fixture runs the adjust callback before its
        // constructor returns.
        return (viewer!, bar!);
    }
}
