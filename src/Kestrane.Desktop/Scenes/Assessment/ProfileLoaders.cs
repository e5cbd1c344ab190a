using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>The loaders that show the chosen ethnic group (portrait and name) and phototype (swatch and name).</summary>
internal static class ProfileLoaders
{
    public static void Add(SceneObject target, Image portrait, Label ethnicName, Image swatch, Label phototypeName)
    {
        target.AddComponent<EthincGroupLoad>(l =>
        {
            l._sprites = [.. Enumerable.Range(1, 4).Select(i => Pictures.Get($"ethnic-{i}", 256))];
            l._ethnicNames = [.. ProfilePage.EthnicTerms];
            l._targetImage = portrait;
            l._textComp = ethnicName;
        });
        target.AddComponent<PhototypeLoad>(l =>
        {
            l._colors = [.. ProfilePage.PhototypeColors];
            l._phototypeNames = [.. ProfilePage.PhototypeTerms];
            l._targetImage = swatch;
            l._textComp = phototypeName;
        });
    }
}
