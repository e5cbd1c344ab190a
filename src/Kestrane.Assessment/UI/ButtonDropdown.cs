using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.UI;

/// <summary>Opens a <see cref="ModalDropdown"/>; subclasses follow every change of the modal's toggles.</summary>
public class ButtonDropdown : Component
{
    internal ModalDropdown? _modal;

    protected Button? _cta;

    protected override void OnCreate()
    {
        _cta = GetComponent<Button>();
        _cta!.Clicked += () => _modal!.SceneObject.SetActive(true);
        _modal!.Init();
        _modal.RegisterAction(OnModalDropdownClick);
    }

    protected virtual void OnModalDropdownClick(bool isOn)
    {
    }
}
