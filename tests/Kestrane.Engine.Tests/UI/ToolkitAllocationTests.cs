/*
 * Guards the rule that an interface in which nothing changes allocates no managed memory per
 * frame. One test fills a scene with wrapped text in two scripts, a scroll view, a selected input
 * field, a label using two fonts and a polyline. It runs frames until one-time work is done, then
 * compares the thread's allocation counter before and after a further run.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Tests.Rendering;
using Kestrane.Engine.Tests.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI;

public sealed class ToolkitAllocationTests
{
    [Fact]
    public void A_still_form_with_layout_scrolling_links_a_caret_a_line_and_fallback_letters_allocates_nothing_per_frame()
    {
        using var partial = new PartialFont("Hlo");
        var form = new FormScene();
        SceneObject viewObject = form.Ui.Element("Scroll", new Vector2(540f, 700f), new Vector2(900f, 600f));
        // Anchored to the viewport's top edge at full width, with the pivot on top, so the height
        // set by the size fitter grows downwards.
        var content = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = Vector2.Zero };
        SceneObject contentObject = viewObject.CreateChild("Content", content);
        contentObject.AddComponent<VerticalLayoutGroup>(g => g.Spacing = 16f);
        contentObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        for (int i = 0; i < 6; i++)
        {
            contentObject.CreateChild($"Text{i}", new RectTransform()).AddComponent<Label>(l =>
            {
                l.Font = TestFonts.Regular;
                // Even paragraphs are Latin and odd ones Arabic, so both writing directions are
                // laid out with links and colours.
                l.Text = i % 2 == 0
                    ? $"Paragraph {i} with a <link=p{i}>link</link> and <color=#A04850>colour</color>, long enough to wrap."
                    : $"الفقرة {i} فيها <link=p{i}>رابط</link> و<color=#A04850>لون</color>، وهي طويلة بما يكفي لتلتف على سطرين.";
            });
        }

        viewObject.AddComponent<ScrollView>(v => v.Content = content);
        InputField field = form.AddField("Field", new Vector2(540f, 1500f));
        field.Text = "Ada Lovelace";
        form.Ui.Element("Fallback", new Vector2(540f, 100f), new Vector2(900f, 80f)).AddComponent<Label>(l => (l.Font, l.Text) = (partial.Font, "Hello world")); // letters from two fonts
        form.Ui.Element("Line", new Vector2(540f, 200f), new Vector2(10f, 10f)).AddComponent<Polyline>(p =>
            p.SetPoints([Vector2.Zero, new Vector2(200f, 80f), new Vector2(400f, 0f)]));
        form.Ui.Runtime.RunFrame();
        // Selecting the field brings its caret into the measured frames.
        form.Events.SetSelected(field.SceneObject);
        // At 0.05 seconds a frame this is 15 simulated seconds of warm-up; the measured 100 frames
        // cover 5 more.
        form.Ui.Runtime.RunFrames(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        form.Ui.Runtime.RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Confirms the premise: content no taller than the viewport would leave nothing to scroll.
        Assert.True(content.Size.Y > 600f, "the content is taller than its viewport");
    }
}
