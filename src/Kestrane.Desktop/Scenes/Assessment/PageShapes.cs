using System.Numerics;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>The shapes every assessment page shares: the page itself, its footer of flow buttons, the bottom bar with dots.</summary>
internal static class PageShapes
{
    public const float FooterHeight = 248f;

    /// <summary>A full-screen page on a plain background.</summary>
    public static PageBasic Page(SceneObject parent, string name, Color4 background)
    {
        SceneObject page = Ui.Fill(parent, name);
        Ui.Panel(page, background, raycast: true);
        page.AddComponent<WindowColourFollowsPage>(w => w.Colour = background);
        return page.AddComponent<PageBasic>();
    }

    /// <summary>A sub-page: transparent, filling its page above the footer.</summary>
    public static PageBasic SubPage(SceneObject page, string name)
    {
        SceneObject sub = Ui.Fill(page, name, bottom: FooterHeight);
        return sub.AddComponent<PageBasic>();
    }

    /// <summary>
    /// The beige band under a white page's flow buttons, as on the answer pages and the camera: made before the
    /// buttons, so they draw on it.
    /// </summary>
    public static SceneObject FooterBand(SceneObject page)
    {
        SceneObject band = Ui.Bottom(page, FooterBandName, FooterHeight);
        Ui.Panel(band, Palette.beige);
        return band;
    }

    public const string FooterBandName = "Footer Band";

    /// <summary>Back and next buttons side by side at the bottom of the page.</summary>
    public static (Button Back, Button Next) Footer(SceneObject page, string nextKey = "flow.next", bool back = true)
    {
        float top = Widgets.BottomButtonTop;
        Button? backButton = null;
        if (back)
        {
            SceneObject backObject = Ui.Place(page, "Back", new Vector2(Widgets.Margin, top), new Vector2(Widgets.HalfWidth, Widgets.ButtonHeight));
            backButton = Widgets.Secondary(backObject, "flow.back");
            backObject.AddComponent<ButtonPrev>();
            backObject.AddComponent<MirrorInRightToLeft>();
            SceneObject nextHalf = Ui.Place(page, "Next", new Vector2(Widgets.RightColumnLeft, top), new Vector2(Widgets.HalfWidth, Widgets.ButtonHeight));
            Button nextHalfButton = Widgets.Primary(nextHalf, nextKey);
            nextHalf.AddComponent<ButtonNext>();
            nextHalf.AddComponent<MirrorInRightToLeft>();
            return (backButton, nextHalfButton);
        }

        SceneObject next = Ui.Place(page, "Next", new Vector2(Widgets.Margin, top), new Vector2(Widgets.ContentWidth, Widgets.ButtonHeight));
        Button nextButton = Widgets.Primary(next, nextKey);
        next.AddComponent<ButtonNext>();
        return (backButton!, nextButton);
    }

    /// <summary>
    /// The bottom bar of a page with sub-pages: a background whose scheme follows the sub-page, and one dot per
    /// sub-page lit up to the one showing.
    /// </summary>
    public static void BottomBar(SceneObject pageObject, PageBasic page, int dots, Dictionary<int, BottomBarViewer.Type> schemes)
    {
        SceneObject bar = Ui.Bottom(pageObject, "Bottom Bar", FooterHeight + 56f);
        RawImage background = bar.AddComponent<RawImage>(r =>
        {
            r.Texture = Pictures.White;
            r.Color = Palette.paper;
            r.RaycastTarget = false;
        });
        float dotSize = 20f, gap = 20f;
        float rowWidth = (dots * dotSize) + ((dots - 1) * gap);
        SceneObject row = Ui.Centered(bar, "Dots", 28f, new Vector2(rowWidth, dotSize));
        ToggleGroup group = row.AddComponent<ToggleGroup>(g => g.AllowSwitchOff = true);
        for (int i = 0; i < dots; i++)
        {
            SceneObject dot = Ui.Place(row, $"Dot {i + 1}", new Vector2(i * (dotSize + gap), 0f), new Vector2(dotSize, dotSize));
            Ui.Panel(dot, Palette.line, cornerRadius: dotSize / 2f);
            Image lit = Ui.Panel(Ui.Fill(dot, "On"), Palette.teal, cornerRadius: dotSize / 2f);
            dot.AddComponent<Toggle>(t =>
            {
                t.Graphic = lit;
                t.Interactable = false;

                // An indicator, not a control the user can use: it keeps its colours instead of greying out.
                t.Colors = t.Colors with { Disabled = Color4.White };
            });
            dot.AddComponent<ToggleViewer>(v => v._checkmark = lit);
            dot.AddComponent<MirrorInRightToLeft>();
        }

        PaginationTogglesViewer viewer = bar.AddComponent<PaginationTogglesViewer>(v => v._toggleGroup = group);
        bar.AddComponent<PaginationTogglesController>(c =>
        {
            c._viewer = viewer;
            c._mainPage = page;
        });
        BottomBarViewer barViewer = bar.AddComponent<BottomBarViewer>(v =>
        {
            v._type = BottomBarViewer.Type.White;
            v._backgroundImage = background;
            v._toggleObject = row;
            v._dataMap[BottomBarViewer.Type.White] = new BottomBarViewer.Data(Palette.paper, Palette.teal);
            v._dataMap[BottomBarViewer.Type.Beige] = new BottomBarViewer.Data(Palette.beige, Palette.bronze);
        });
        bar.AddComponent<BottomBarController>(c =>
        {
            c._viewer = barViewer;
            c._pageIndexBarMap = schemes;
            c._pageMain = page;
        });
    }
}
