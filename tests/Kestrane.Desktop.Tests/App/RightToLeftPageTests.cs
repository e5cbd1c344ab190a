using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>In Arabic the pages mirror what readers expect on the other side, and nothing else.</summary>
[Collection(AppCollection.Name)]
public sealed class RightToLeftPageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-rtl-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Kestrane.Assessment.Data.Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Back_and_next_the_page_dots_and_the_answer_tiles_swap_sides_while_text_boxes_stay()
    {
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        app.Register();
        app.Type("Client Name", "Giulia");
        app.Press("Next");
        app.Choose("Answer 1");
        app.Press("Next");
        Assert.Equal("Profile", app.CurrentPage);
        var leftToRight = Places(app);

        Assert.True(Services.Get<Kestrane.Engine.Localization.LocalizationService>().TrySetLanguage("Arabic"));
        app.Frames(2);
        var rightToLeft = Places(app);

        Assert.True(leftToRight.Back < leftToRight.Next && rightToLeft.Back > rightToLeft.Next, $"back/next: {leftToRight} then {rightToLeft}");
        Assert.True(leftToRight.Dot1 < leftToRight.Dot2 && rightToLeft.Dot1 > rightToLeft.Dot2, "the first page dot moves to the right");

        // The answers read as the text does: the first on the right, as the report lists them.
        Assert.True(leftToRight.Answer1 < leftToRight.Answer2 && rightToLeft.Answer1 > rightToLeft.Answer2, $"answers: {leftToRight} then {rightToLeft}");
        // Each mirrored about the page's middle, where back and next meet.
        float middle = (leftToRight.Back + leftToRight.Next) / 2f;
        foreach ((float ltr, float rtl) in new[] { (leftToRight.Back, rightToLeft.Back), (leftToRight.Answer1, rightToLeft.Answer1), (leftToRight.Answer2, rightToLeft.Answer2) })
        {
            Assert.Equal(middle, (ltr + rtl) / 2f, 1f);
        }

        Assert.All(app.Runtime.FindAll<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.HorizontalAlignment == HorizontalAlignment.Left), l => Assert.Equal(HorizontalAlignment.Right, l.ShownAlignment));
    }

    private static (float Back, float Next, float Dot1, float Dot2, float Answer1, float Answer2) Places(AppHarness app) =>
        (Centre(app.Visible<Button>("Back").SceneObject), Centre(app.Visible<Button>("Next").SceneObject),
         Centre(app.Visible<Toggle>("Dot 1").SceneObject), Centre(app.Visible<Toggle>("Dot 2").SceneObject),
         Centre(app.Visible<Toggle>("Answer 1").SceneObject), Centre(app.Visible<Toggle>("Answer 2").SceneObject));

    private static float Centre(SceneObject o)
    {
        Rect r = ((RectTransform)o.Transform).WorldRect;
        return r.X + (r.Width / 2f);
    }
}
