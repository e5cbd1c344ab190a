using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Says why a form field is refused: its hint shows once the field loses the focus holding a value the form's gate
/// refuses, and hides as soon as the value is acceptable. Nothing shows while the user is still typing.
/// </summary>
public sealed class FieldHint : Component
{
    internal InputField? _input;
    internal SceneObject? _hint;

    private readonly Action<string> _onFocusLost;
    private readonly Action<string> _onTextChanged;

    public FieldHint()
    {
        _onFocusLost = _ => _hint!.SetActive(!ActivateButtonOnCondition.IsAcceptable(_input!));
        _onTextChanged = _ =>
        {
            if (_hint!.ActiveSelf && ActivateButtonOnCondition.IsAcceptable(_input!))
            {
                _hint.SetActive(false);
            }
        };
    }

    protected override void OnEnabled()
    {
        _input!.FocusLost += _onFocusLost;
        _input.TextChanged += _onTextChanged;
    }

    protected override void OnDisabled()
    {
        _input!.FocusLost -= _onFocusLost;
        _input.TextChanged -= _onTextChanged;
    }
}
