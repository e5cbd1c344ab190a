using Kestrane.Engine.Core;

namespace Kestrane.Engine.UI.Controls;

/// <summary>
/// At most one of its toggles is on. Without <see cref="AllowSwitchOff"/> exactly one stays on once any is: the
/// group refuses to switch the last one off, and at start switches its first toggle on if none is, unless
/// <see cref="AllowNoneUntilChosen"/> lets it start with none on until one is chosen.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    /// <summary>
    /// Without <see cref="AllowSwitchOff"/>, leaves every toggle off at start instead of switching the first one on:
    /// a choice nobody has made yet is not made for them. Once one is on, the last one still stays on.
    /// </summary>
    public bool AllowNoneUntilChosen { get; set; }

    /// <summary>The enabled, active toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Switches every toggle off, even when switching off is not allowed; listeners hear it when <paramref name="notify"/>.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool allowed = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
            {
                _toggles[i].Set(false, notify);
            }
        }
        finally
        {
            AllowSwitchOff = allowed;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (!ReferenceEquals(_toggles[i], toggle) && _toggles[i].IsOn)
            {
                // Switching off a toggle that is not the last one never re-enters the group rule.
                _toggles[i].Set(false, notify);
            }
        }
    }

    protected internal override void OnStart()
    {
        if (!AllowSwitchOff && !AllowNoneUntilChosen && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].IsOn = true;
        }
    }
}
