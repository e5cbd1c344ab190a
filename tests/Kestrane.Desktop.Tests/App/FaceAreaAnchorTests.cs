using System.Numerics;
using Kestrane.Desktop.Scenes.Assessment;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// The face-area pages' anchor tables against the face picture: no two dots closer than a dot's size, no dot over an
/// eye, and no leader, from its dot's edge to its label, across an eye or the nose.
/// </summary>
public sealed class FaceAreaAnchorTests
{
    // The face picture's eyes and nose (face-front.svg, 800 × 1000), each traced a little outside its outline.
    private static readonly Vector2[] leftEye = [new(260, 450), new(286, 426), new(312, 422), new(340, 428), new(362, 454), new(334, 474), new(296, 476), new(272, 466)];
    private static readonly Vector2[] rightEye = Mirrored(leftEye);
    private static readonly Vector2[] nose =
        [new(372, 466), new(428, 466), new(426, 500), new(434, 542), new(456, 552), new(460, 580), new(430, 600), new(370, 600), new(340, 580), new(344, 552), new(366, 542), new(374, 500)];

    public static TheoryData<string> Pages() => ["wrinkles", "fat"];

    [Theory]
    [MemberData(nameof(Pages))]
    public void Dots_keep_a_dot_apart_and_leaders_pass_the_eyes_and_the_nose(string page)
    {
        (string Term, Vector2 Point, bool Left)[] areas = page == "fat" ? FaceAreasPage.fatAreas : FaceAreasPage.wrinkleAreas;
        (Vector2 Point, Vector2 LeaderEnd)[] leaders = FaceAreasPage.Leaders(areas);
        Vector2[][] eyes = [.. new[] { leftEye, rightEye }.Select(OnPage)];
        Vector2[] onPageNose = OnPage(nose);
        var problems = new List<string>();
        for (int i = 0; i < areas.Length; i++)
        {
            (Vector2 point, Vector2 end) = leaders[i];
            for (int j = i + 1; j < areas.Length; j++)
            {
                float apart = Vector2.Distance(point, leaders[j].Point);
                if (apart < FaceArea.DotSize)
                {
                    problems.Add($"{areas[i].Term} and {areas[j].Term}: dots {apart:0.0} apart");
                }
            }

            if (eyes.Any(eye => Inside(point, eye) || Distance(point, eye) < FaceArea.DotSize / 2f))
            {
                problems.Add($"{areas[i].Term}: its dot lies on an eye");
            }

            // The leader is drawn from the dot's middle; what the dot covers is the dot's own place.
            Vector2 start = point + (Vector2.Normalize(end - point) * (FaceArea.DotSize / 2f));
            if (eyes.Append(onPageNose).Any(shape => Crosses(start, end, shape)))
            {
                problems.Add($"{areas[i].Term}: its leader crosses an eye or the nose");
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    private static Vector2[] Mirrored(Vector2[] shape) => [.. shape.Select(p => new Vector2(800f - p.X, p.Y))];

    /// <summary>From the picture's units to the page's: the face box is centred, <see cref="FaceAreasPage.FaceTop"/> from the top.</summary>
    private static Vector2[] OnPage(Vector2[] shape)
    {
        Vector2 size = FaceAreasPage.faceSize;
        var topLeft = new Vector2((Kestrane.Desktop.Scenes.Ui.StageWidth - size.X) / 2f, FaceAreasPage.FaceTop);
        return [.. shape.Select(p => topLeft + (p / new Vector2(800f, 1000f) * size))];
    }

    private static bool Crosses(Vector2 a, Vector2 b, Vector2[] shape)
    {
        if (Inside(a, shape) || Inside(b, shape))
        {
            return true;
        }

        for (int k = 0; k < shape.Length; k++)
        {
            if (Intersect(a, b, shape[k], shape[(k + 1) % shape.Length]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Intersect(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
        return Cross(p, q, r) * Cross(p, q, s) < 0f && Cross(r, s, p) * Cross(r, s, q) < 0f;
    }

    private static bool Inside(Vector2 point, Vector2[] shape)
    {
        bool inside = false;
        for (int k = 0, last = shape.Length - 1; k < shape.Length; last = k++)
        {
            if ((shape[k].Y > point.Y) != (shape[last].Y > point.Y)
                && point.X < shape[k].X + ((point.Y - shape[k].Y) / (shape[last].Y - shape[k].Y) * (shape[last].X - shape[k].X)))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>The distance from a point to a shape's outline.</summary>
    private static float Distance(Vector2 point, Vector2[] shape)
    {
        float nearest = float.MaxValue;
        for (int k = 0; k < shape.Length; k++)
        {
            Vector2 a = shape[k], b = shape[(k + 1) % shape.Length];
            float t = Math.Clamp(Vector2.Dot(point - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(point, a + ((b - a) * t)));
        }

        return nearest;
    }
}
