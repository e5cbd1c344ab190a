using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Shows the chosen phototype: its colour on an image, its name on a label, only its toggle enabled; without an
/// answer, the not-answered term and no swatch.
/// </summary>
public sealed class PhototypeLoad : Component, ILoad
{
    internal List<Toggle>? _toggles;
    internal List<Color4> _colors = [];
    internal List<string> _phototypeNames = [];
    internal Image? _targetImage;
    internal Label? _textComp;

    /// <summary>The swatch's place beside the name, hidden while not answered.</summary>
    internal SceneObject? _lead;
    internal string _notAnsweredTerm = string.Empty;

    public void Load()
    {
        int i = Database.photoType;
        if (_targetImage is not null)
        {
            _targetImage.Color = LookupLoad.InRange(_colors, i) ? _colors[i] : Color4.Clear;
        }

        LookupLoad.ShowLead(_lead, LookupLoad.InRange(_phototypeNames, i));
        LookupLoad.ShowName(_textComp, _phototypeNames, i, _notAnsweredTerm);
        LookupLoad.EnableOnly(_toggles, i);
    }
}
