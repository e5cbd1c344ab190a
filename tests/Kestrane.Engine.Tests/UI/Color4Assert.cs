/*
 * Accepts a colour that equals neither end and whose red lies between theirs, whichever is larger.
 */
using Kestrane.Engine.Rendering;

namespace Kestrane.Engine.Tests.UI;

internal static class Color4Assert
{
    public static void Between(Color4 from, Color4 to, Color4 actual)
    {
        Assert.NotEqual(from, actual);
        Assert.NotEqual(to, actual);
        Assert.InRange(actual.R, Math.Min(from.R, to.R), Math.Max(from.R, to.R));
    }
}
