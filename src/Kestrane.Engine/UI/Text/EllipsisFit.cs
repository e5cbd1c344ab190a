using System.Globalization;
using System.Numerics;
using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Text;

/// <summary>
/// Keeps the plain text of the label on its object inside the label's rectangle: a text that needs more lines (or
/// width) than the rectangle holds is cut after the last character that still fits with an ellipsis, never inside
/// a letter with its marks or a surrogate pair. For a text on screen that must keep to its room, a name on one
/// line say; a saved document wraps its texts instead. It fits again whenever the text is set anew or the
/// rectangle changes size; the text as set stays in <see cref="FullText"/>.
/// </summary>
public sealed class EllipsisFit : Component
{
    private const string Ellipsis = "…";

    private Label? _label;
    private string _fitted = string.Empty;
    private Vector2 _fittedSize;

    /// <summary>The text as it was last set on the label, before any shortening.</summary>
    public string FullText { get; private set; } = string.Empty;

    protected internal override void OnEnabled()
    {
        _label = GetComponent<Label>();
        Fit();
    }

    // Cheap when nothing changed: one reference and one size compared.
    protected internal override void OnFrame() => Fit();

    private void Fit()
    {
        if (_label is null)
        {
            return;
        }

        Vector2 size = _label.RectTransform.WorldRect.Size;
        bool textSet = !ReferenceEquals(_label.Text, _fitted);
        if (!textSet && size == _fittedSize)
        {
            return;
        }

        if (textSet)
        {
            FullText = _label.Text;
        }

        _fittedSize = size;
        _label.Text = FullText;
        if (!Fits(size))
        {
            // Only when the text or the room changed: the search lays the label out a few times. Keeping n
            // characters keeps the text up to the start of the (n+1)th; the whole text is known not to fit.
            int[] starts = StringInfo.ParseCombiningCharacters(FullText);
            int low = 0, high = starts.Length - 1;
            while (low < high)
            {
                int keep = (low + high + 1) / 2;
                _label.Text = Shortened(starts[keep]);
                if (Fits(size))
                {
                    low = keep;
                }
                else
                {
                    high = keep - 1;
                }
            }

            _label.Text = Shortened(starts[low]);
        }

        _fitted = _label.Text;
    }

    private string Shortened(int length) => string.Concat(FullText.AsSpan(0, length).TrimEnd(), Ellipsis);

    private bool Fits(Vector2 size)
    {
        Rendering.Text.TextLayout layout = _label!.Layout;
        return layout.Width <= size.X + 0.5f && layout.Height <= size.Y + 0.5f;
    }
}
