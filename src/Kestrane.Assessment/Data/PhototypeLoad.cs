using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Data;

/// <summary>Shows the chosen phototype: its colour on an image, its name on a label, only its toggle enabled.</summary>
public sealed class PhototypeLoad : Component, ILoad
{
    internal List<Toggle>? _toggles;
    internal List<Color4> _colors = [];
    internal List<string> _phototypeNames = [];
    internal Image? _targetImage;
    internal Label? _textComp;

    public void Load()
    {
        int i = Database.photoType;
        if (_targetImage is not null)
        {
            _targetImage.Color = LookupLoad.InRange(_colors, i) ? _colors[i] : Color4.Clear;
        }

        LookupLoad.ShowName(_textComp, _phototypeNames, i);
        LookupLoad.EnableOnly(_toggles, i);
    }
}
