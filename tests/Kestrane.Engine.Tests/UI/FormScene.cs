using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Tests.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI;

/// <summary>A <see cref="UiScene"/> with input fields built as scenes build them, and a script of keys and text.</summary>
internal sealed class FormScene
{
    public FormScene() => Events.Clipboard = Clipboard;

    public UiScene Ui { get; } = new();

    public MemoryClipboard Clipboard { get; } = new();

    public EventSystem Events => Ui.Runtime.FindFirst<EventSystem>()!;

    /// <summary>A field 800×120 centred at <paramref name="center"/>: background, text area with text and placeholder.</summary>
    public InputField AddField(string name, Vector2 center, InputContentType type = InputContentType.Standard, float width = 800f)
    {
        SceneObject element = Ui.Element(name, center, new Vector2(width, 120f));
        element.AddComponent<Image>();
        var areaRect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-48f, -16f) };
        SceneObject area = element.CreateChild("Text Area", areaRect);
        Label placeholder = AddLabel(area, "Placeholder", "Type here");
        Label text = AddLabel(area, "Text", string.Empty);
        return element.AddComponent<InputField>(f =>
        {
            f.ContentType = type;
            f.TextLabel = text;
            f.Placeholder = placeholder;
        });
    }

    /// <summary>
    /// Runs a script: steps separated by '|'; a step is a key ("Left", "Shift+Home", "Ctrl+V") or, in quotes, text
    /// typed character by character. One frame per step.
    /// </summary>
    public void Run(string script)
    {
        foreach (string raw in script.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            string step = raw.Trim();
            if (step.StartsWith('"'))
            {
                Ui.Input.Type(step.Trim('"'));
            }
            else
            {
                string[] parts = step.Split('+');
                Ui.Input.Key(Enum.Parse<KeyCode>(parts[^1]), shift: parts.Contains("Shift"), control: parts.Contains("Ctrl"));
            }

            Ui.Runtime.RunFrame();
        }
    }

    private static Label AddLabel(SceneObject parent, string name, string text)
    {
        var rect = new RectTransform();
        rect.Stretch();
        return parent.CreateChild(name, rect).AddComponent<Label>(l =>
        {
            l.Font = TestFonts.Regular;
            l.Text = text;
            l.VerticalAlignment = VerticalAlignment.Middle;
        });
    }
}
