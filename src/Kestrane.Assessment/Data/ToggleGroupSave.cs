using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>Base of the questionnaire savers: the page's answer toggles, in the order of the answer's enumeration.</summary>
public class ToggleGroupSave : Component, ISave
{
    protected internal List<Toggle> _toggles = [];

    public virtual void Save()
    {
    }
}
