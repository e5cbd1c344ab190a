using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Layout;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// Lays answer tiles out in rows under a page heading, all in one toggle group: nothing is chosen at first, and
/// once an answer is chosen only another answer moves it (pressing it again keeps it). The rows run in the reading
/// direction (from the right in a right-to-left language; the pictures on the tiles stay as drawn), the arrow keys
/// move the keyboard among the tiles without choosing, and the keyboard starts on the first tile.
/// </summary>
internal static class TileGrid
{
    public const float Top = 420f;
    public const float Gap = 24f;

    /// <summary>The top of the line that says why next waits: under the tallest grid, above the page dots.</summary>
    public const float HintTop = 1512f;

    public const string HintKey = "answer.required";

    public static List<Toggle> Single(SceneObject page, int columns, float tileHeight, IReadOnlyList<(string Term, string? Picture, Color4? Swatch)> answers)
    {
        ToggleGroup group = page.AddComponent<ToggleGroup>(g =>
        {
            g.AllowSwitchOff = false;
            g.AllowNoneUntilChosen = true;
        });
        SceneObject grid = Ui.Fill(page, "Answers");
        grid.AddComponent<ArrowKeyGrid>();
        grid.AddComponent<FocusStart>();
        float width = (Widgets.ContentWidth - ((columns - 1) * Gap)) / columns;
        var toggles = new List<Toggle>(answers.Count);
        for (int i = 0; i < answers.Count; i++)
        {
            int row = i / columns, column = i % columns;
            var topLeft = new Vector2(Widgets.Margin + (column * (width + Gap)), Top + (row * (tileHeight + Gap)));
            SceneObject tile = Ui.Place(grid, $"Answer {i + 1}", topLeft, new Vector2(width, tileHeight));
            (string term, string? picture, Color4? swatch) = answers[i];
            toggles.Add(Widgets.AnswerTile(tile, term, picture, swatch, group));
            tile.AddComponent<MirrorInRightToLeft>();
        }

        return toggles;
    }

    /// <summary>Holds the page's next button until one of <paramref name="answers"/> is chosen, and says so meanwhile.</summary>
    public static void RequireAnswer(PageBasic page, List<Toggle> answers, Button next)
    {
        SceneObject hint = Ui.Place(page.SceneObject, "Answer Hint", new Vector2(Widgets.Margin, HintTop), new Vector2(Widgets.ContentWidth, 80f));
        Widgets.Term(hint, HintKey, TypeScale.Caption, Palette.inkSoft, HorizontalAlignment.Center, VerticalAlignment.Bottom);
        page.SceneObject.AddComponent<ActivateButtonOnCondition>(g =>
        {
            g._answers = answers;
            g._cta = next;
            g._hint = hint;
        });
    }
}
