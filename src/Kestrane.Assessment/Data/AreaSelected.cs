/*
 * Keeps a label in step with the number of toggles on under one group. Creation gathers the
 * toggles and subscribes to each; a change then recounts them and rewrites the label, and enabling
 * rewrites it from the last count.
 */
using System.Globalization;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Shows how many area toggles are on: the number, a space and a translated word, the singular one
/// (<c>_termOne</c>, when set) for exactly one.
/// </summary>
public sealed class AreaSelected : Component
{
    internal string _term = string.Empty;
    internal string _termOne = string.Empty;
    internal SceneObject? _toggleGroup;
    internal Label? _textComp;

    private int _currActiveToggles;
    private List<Toggle> _allToggles = [];

    protected override void OnCreate()
    {
        _currActiveToggles = 0;
        // Gathered once and without inactive objects, so toggles added or activated later are not
        // counted.
        _allToggles = _toggleGroup!.GetComponentsInChildren<Toggle>(includeInactive: false);
        foreach (Toggle toggle in _allToggles)
        {
            toggle.ValueChanged += OnChangedToggleValue;
        }
    }

    protected override void OnEnabled() => Refresh();

    private void OnChangedToggleValue(bool isOn)
    {
        // Recounts from scratch instead of adding or subtracting one, so the total cannot drift
        // from the toggles.
        int count = 0;
        foreach (Toggle toggle in _allToggles)
        {
            if (toggle.IsOn)
            {
                count++;
            }
        }

        _currActiveToggles = count;
        Refresh();
    }

    private void Refresh()
    {
        // With a count of 1 and an empty _termOne, _term is used; 0 also takes _term.
        string term = _currActiveToggles == 1 && _termOne.Length > 0 ? _termOne : _term;
        _textComp!.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", _currActiveToggles, Services.Get<LocalizationService>().Translate(term));
    }
}
