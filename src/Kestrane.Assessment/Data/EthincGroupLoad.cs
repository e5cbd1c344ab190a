using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Shows the chosen ethnic group: its picture, its name, only its toggle enabled; without an answer, the
/// not-answered term and no picture.
/// </summary>
public sealed class EthincGroupLoad : Component, ILoad
{
    internal List<Toggle>? _toggles;
    internal List<Texture> _sprites = [];
    internal List<string> _ethnicNames = [];
    internal Image? _targetImage;
    internal Label? _textComp;

    /// <summary>The picture's place beside the name, hidden while not answered.</summary>
    internal SceneObject? _lead;
    internal string _notAnsweredTerm = string.Empty;

    public void Load()
    {
        int i = Database.ethnicGroup;
        if (_targetImage is not null)
        {
            _targetImage.Texture = LookupLoad.InRange(_sprites, i) ? _sprites[i] : null;
        }

        LookupLoad.ShowLead(_lead, LookupLoad.InRange(_ethnicNames, i));
        LookupLoad.ShowName(_textComp, _ethnicNames, i, _notAnsweredTerm);
        LookupLoad.EnableOnly(_toggles, i);
    }
}
