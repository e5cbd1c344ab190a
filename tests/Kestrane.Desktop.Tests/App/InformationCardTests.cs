/*
 * Measures the information card while PageTour walks the whole app in English, German and Arabic.
 * A handler on the tour's Stopped event stores world rectangles at the one stop where the card is
 * open, and the assertions run on those numbers after the walk has gone on and closed it.
 */
using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>The results' information card as it opens over the page.</summary>
[Collection(AppCollection.Name)]
public sealed class InformationCardTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kestrane-information-card-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Services.Reset();
        Database.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("ar")]
    public void The_card_ends_a_padding_below_its_text_and_stands_in_the_middle_of_the_screen(string language)
    {
        using var app = new AppHarness(Path.Combine(_root, "data"), Path.Combine(_root, "pictures"));
        var tour = new PageTour(app, language);
        (Rect Card, Rect Stage, float TextBottom, float Scale)? seen = null;
        tour.Stopped += (stop, layer) =>
        {
            if (stop == "information-card")
            {
                var card = (RectTransform)layer.FindDescendant("Card")!.Transform;
                Label text = layer.FindDescendant("Description")!.GetComponent<Label>()!;
                Rect world = card.WorldRect;
                // World height over local height is the canvas scale. Dividing by it turns world
                // distances back into layout units: at a scale of 0.5, a gap of 24 becomes 48,
                // inside the 44 to 52 allowed.
                float scale = world.Height / card.Rect.Height;
                Rect textBox = ((RectTransform)text.Transform).WorldRect;

                // World y points up: the text's last line ends its measured height below the box's top.
                seen = (world, ((RectTransform)layer.Transform).WorldRect, textBox.YMax - (text.PreferredSize.Y * scale), scale);
            }
        };

        // Stopped is raised inside this call, so the handler must be attached before it; if the
        // stop never came, reading the value of seen would throw.
        tour.Walk();

        (Rect cardRect, Rect stage, float textBottom, float s) = seen!.Value;
        Assert.InRange((textBottom - cardRect.Y) / s, 44f, 52f);
        Assert.InRange(cardRect.Height / s, 240f, 720f);
        Assert.InRange(cardRect.Center.Y - stage.Center.Y, -2f, 2f);
    }
}
