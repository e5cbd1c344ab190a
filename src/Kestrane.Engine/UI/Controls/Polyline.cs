using System.Numerics;
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// A line through <see cref="Points"/>, given in the element's own space (its pivot is the origin, canvas units
/// under a canvas), drawn <see cref="Width"/> wide in <see cref="Graphic.Color"/> with soft edges and mitred joins.
/// With <see cref="CurveSegments"/> above zero the line bends smoothly through the points (a Catmull-Rom curve)
/// instead of turning sharply at them. The pointer passes through it.
/// </summary>
public sealed class Polyline : Graphic
{
    private readonly List<Vector2> _points = [];
    private Vector2[] _curve = [];

    public Polyline() => RaycastTarget = false;

    /// <summary>The points, in order; replace them with <see cref="SetPoints"/> or edit the list.</summary>
    public IList<Vector2> Points => _points;

    /// <summary>Line width in local units.</summary>
    public float Width { get; set; } = 4f;

    /// <summary>Straight pieces drawn between two points when curving; 0 draws straight segments.</summary>
    public int CurveSegments { get; set; }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        _points.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            _points.Add(points[i]);
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (_points.Count < 2)
        {
            return;
        }

        ReadOnlySpan<Vector2> drawn = CurveSegments > 0 ? Curve() : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points);
        context.DrawPolyline(Transform.LocalToWorld, drawn, Width, DrawColor);
    }

    /// <summary>A uniform Catmull-Rom curve through every point; the end points stand in for the missing neighbours.</summary>
    private ReadOnlySpan<Vector2> Curve()
    {
        int segments = CurveSegments;
        int count = ((_points.Count - 1) * segments) + 1;
        if (_curve.Length < count)
        {
            _curve = new Vector2[count];
        }

        int n = 0;
        for (int i = 0; i < _points.Count - 1; i++)
        {
            Vector2 p0 = _points[Math.Max(0, i - 1)], p1 = _points[i], p2 = _points[i + 1], p3 = _points[Math.Min(_points.Count - 1, i + 2)];
            for (int s = 0; s < segments; s++)
            {
                _curve[n++] = CatmullRom(p0, p1, p2, p3, s / (float)segments);
            }
        }

        _curve[n++] = _points[^1];
        return _curve.AsSpan(0, n);
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
