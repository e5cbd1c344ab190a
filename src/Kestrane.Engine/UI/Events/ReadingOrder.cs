using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// Puts controls in the order a reader meets them on screen: rows from top to bottom, and along each row in the
/// reading direction (from the right in a right-to-left language). A control joins the row begun by the highest one
/// not yet in a row when its top lies above that one's middle, so controls a little out of line still read as one
/// row. Controls at the same place keep the order they came in. Sorting allocates nothing once its lists have grown.
/// </summary>
internal sealed class ReadingOrder
{
    private readonly List<Entry> _entries = [];
    private readonly TopFirst _topFirst = new();
    private readonly RowThenAlong _rowThenAlong = new();

    /// <summary>Whether the interface reads right to left now (the current language's direction).</summary>
    public static bool RightToLeft => Services.Find<LocalizationService>() is { IsRightToLeft: true };

    /// <summary>The row of the control at <paramref name="index"/> after the last <see cref="Sort"/>, counted from the top.</summary>
    public int RowOf(int index) => _entries[index].Row;

    /// <summary>Where the control at <paramref name="index"/> stood at the last <see cref="Sort"/>, in world units.</summary>
    public Rect RectOf(int index) => _entries[index].Rect;

    /// <summary>Sorts <paramref name="controls"/> from <paramref name="start"/> to its end in reading order.</summary>
    public void Sort(List<Selectable> controls, bool rightToLeft, int start = 0)
    {
        _entries.Clear();
        for (int i = start; i < controls.Count; i++)
        {
            Rect rect = controls[i].Transform is RectTransform rt ? rt.WorldRect : default;
            _entries.Add(new Entry(controls[i], rect, i, 0));
        }

        // World y points up: the top of the screen comes first.
        _entries.Sort(_topFirst);
        int row = -1;
        float rowMiddle = float.PositiveInfinity;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (e.Rect.YMax <= rowMiddle)
            {
                row++;
                rowMiddle = e.Rect.Center.Y;
            }

            _entries[i] = e with { Row = row };
        }

        _rowThenAlong.RightToLeft = rightToLeft;
        _entries.Sort(_rowThenAlong);
        for (int i = 0; i < _entries.Count; i++)
        {
            controls[start + i] = _entries[i].Control;
        }
    }

    /// <summary>Lets go of the controls sorted last.</summary>
    public void Clear() => _entries.Clear();

    private readonly record struct Entry(Selectable Control, Rect Rect, int Built, int Row);

    private sealed class TopFirst : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            int byTop = b.Rect.YMax.CompareTo(a.Rect.YMax);
            return byTop != 0 ? byTop : a.Built.CompareTo(b.Built);
        }
    }

    private sealed class RowThenAlong : IComparer<Entry>
    {
        public bool RightToLeft { get; set; }

        public int Compare(Entry a, Entry b)
        {
            if (a.Row != b.Row)
            {
                return a.Row.CompareTo(b.Row);
            }

            int along = RightToLeft ? b.Rect.XMax.CompareTo(a.Rect.XMax) : a.Rect.X.CompareTo(b.Rect.X);
            return along != 0 ? along : a.Built.CompareTo(b.Built);
        }
    }
}
