using Kestrane.Engine.Rendering.Text;

namespace Kestrane.Engine.Tests.Rendering.Text;

/// <summary>
/// A shipped font cut down to a few letters, whose fallback names the whole font for every other one (or what
/// <c>lookup</c> names): text drawn partly from the fallback, on any machine, that must come out as the whole font
/// draws it.
/// </summary>
internal sealed class PartialFont : IDisposable
{
    public static readonly string regularFile = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");
    public static readonly string boldFile = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");

    private readonly string _folder = Directory.CreateTempSubdirectory("kestrane-fallback-").FullName;

    public PartialFont(string letters, bool bold = false, Func<int, bool, FontFile?>? lookup = null)
    {
        string path = Path.Combine(_folder, "partial.ttf");
        File.WriteAllBytes(path, FontSubset.Of(bold ? boldFile : regularFile, letters));
        Font = Font.FromFile(path);
        Fallback = new FontFallback(lookup ?? ((_, isBold) => new FontFile(isBold ? boldFile : regularFile)));
        Font.Fallback = Fallback;
    }

    public Font Font { get; }

    public FontFallback Fallback { get; }

    public void Dispose()
    {
        Font.Dispose();
        Fallback.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
