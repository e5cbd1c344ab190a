using Kestrane.Assessment.Data;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// The loaders that show the chosen ethnic group (portrait and name) and phototype (swatch and name); a question not
/// answered shows the not-answered term and no portrait or swatch.
/// </summary>
internal static class ProfileLoaders
{
    public static void Add(SceneObject target, Image portrait, Label ethnicName, SceneObject swatchPlace, Image swatch, Label phototypeName)
    {
        target.AddComponent<EthincGroupLoad>(l =>
        {
            // A place for each portrait, filled when its picture is made (on a worker while a scene warms up).
            l._sprites = [.. Enumerable.Repeat(Pictures.White, 4)];
            for (int i = 0; i < 4; i++)
            {
                int slot = i;
                SceneWarmUp.Picture(target.Scene, $"ethnic-{i + 1}", 256, texture => l._sprites[slot] = texture);
            }

            l._ethnicNames = [.. ProfilePage.ethnicTerms];
            l._targetImage = portrait;
            l._textComp = ethnicName;
            l._lead = portrait.SceneObject;
            l._notAnsweredTerm = RecordTexts.NotAnsweredKey;
        });
        target.AddComponent<PhototypeLoad>(l =>
        {
            l._colors = [.. ProfilePage.phototypeColors];
            l._phototypeNames = [.. ProfilePage.phototypeTerms];
            l._targetImage = swatch;
            l._textComp = phototypeName;
            l._lead = swatchPlace;
            l._notAnsweredTerm = RecordTexts.NotAnsweredKey;
        });
    }
}
