using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// The language button: remembers the label of the entry last chosen in its modal and shows it on itself,
/// so the button always names the language in use.
/// </summary>
public sealed class ButtonLanguage : ButtonDropdown
{
    internal string _lastText = string.Empty;

    protected override void OnStart() => Refresh();

    protected override void OnModalDropdownClick(bool isOn)
    {
        Toggle? toggle = _modal!.GetLastClickedToggle();
        if (toggle is not null)
        {
            Label? label = toggle.SceneObject.GetComponentInChildren<Label>();
            if (label is not null)
            {
                _lastText = label.Text;
            }
        }

        Refresh();
    }

    private void Refresh()
    {
        Label? label = _cta?.SceneObject.GetComponentInChildren<Label>();
        if (label is not null)
        {
            label.Text = _lastText;
        }
    }
}
