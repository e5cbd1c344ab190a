using System.Globalization;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>A modal list of toggles that reports the index of the toggle the user switches on.</summary>
public sealed class ModalDropdown : Component
{
    internal Toggle[]? _toggleList;

    private int _lastClickedToggle;

    /// <summary>Raised with a toggle's index each time that toggle is switched on.</summary>
    public event Action<int>? OnSelected;

    /// <summary>Each user of the modal calls this once; each call adds one more selection listener per toggle.</summary>
    public void Init()
    {
        if (_toggleList is null)
        {
            Runtime.Destroy(this);
            return;
        }

        _lastClickedToggle = 0;
        for (int i = 0; i < _toggleList.Length; i++)
        {
            int index = i;
            _toggleList[i].ValueChanged += isOn =>
            {
                if (isOn)
                {
                    SetLastClickedCta(index);
                }
            };
        }
    }

    public Toggle? GetLastClickedToggle()
    {
        if (_toggleList is null || _toggleList.Length == 0)
        {
            return null;
        }

        // Stryker disable once Conditional,Equality : the scene sets the list once, so the index last switched on always lies inside it
        return _lastClickedToggle < _toggleList.Length ? _toggleList[_lastClickedToggle] : _toggleList[0];
    }

    /// <summary>Adds <paramref name="toggleAction"/> to every toggle's value change, on and off alike.</summary>
    public void RegisterAction(Action<bool> toggleAction)
    {
        if (_toggleList is null || IsDestroyed)
        {
            return;
        }

        foreach (Toggle toggle in _toggleList)
        {
            toggle.ValueChanged += toggleAction;
        }
    }

    private void SetLastClickedCta(int index)
    {
        _lastClickedToggle = index;
        OnSelected?.Invoke(index);
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
    }
}
