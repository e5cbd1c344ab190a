using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Makes a button pressable only while every watched field matches the pattern of its content type and every
/// watched toggle is on. A field is judged as it will be saved: with its surrounding white space trimmed, and
/// nothing else taken out (so an e-mail address with a space inside is refused). While disabled, the button
/// stays pressable.
/// </summary>
public sealed class ActivateButtonOnCondition : Component
{
    internal List<InputField> _inputs = [];
    internal List<Toggle> _toggles = [];
    internal Button? _cta;

    private readonly Action<string> _onTextChanged;
    private readonly Action<bool> _onToggleChanged;

    public ActivateButtonOnCondition()
    {
        _onTextChanged = _ => ActivateOnCondition();
        _onToggleChanged = _ => ActivateOnCondition();
    }

    public bool IsValid()
    {
        bool valid = true;
        foreach (InputField input in _inputs)
        {
            valid &= IsAcceptable(input);
        }

        foreach (Toggle toggle in _toggles)
        {
            valid &= toggle.IsOn;
        }

        return valid;
    }

    /// <summary>Whether <paramref name="input"/>'s text, trimmed, matches the pattern of its content type.</summary>
    public static bool IsAcceptable(InputField input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return RegexPattern.IsMatch(RegexPattern.GetRegex(input.ContentType), input.Text.Trim());
    }

    public void ActivateOnCondition() => _cta!.Interactable = IsValid();

    protected override void OnEnabled()
    {
        foreach (InputField input in _inputs)
        {
            input.TextChanged += _onTextChanged;
        }

        foreach (Toggle toggle in _toggles)
        {
            toggle.ValueChanged += _onToggleChanged;
        }

        ActivateOnCondition();
    }

    protected override void OnDisabled()
    {
        foreach (InputField input in _inputs)
        {
            input.TextChanged -= _onTextChanged;
        }

        foreach (Toggle toggle in _toggles)
        {
            toggle.ValueChanged -= _onToggleChanged;
        }

        _cta!.Interactable = true;
    }
}
