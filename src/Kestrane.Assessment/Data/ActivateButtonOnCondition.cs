using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Makes a button pressable only while every watched field holds a value its content type's rule accepts (an
/// optional field may also stay empty), every watched toggle is on, and one of the answer toggles (when there are
/// any) is on. A field is judged as it will be saved: trimmed and composed (<see cref="EntryRules.Prepare"/>),
/// nothing else taken out (so an e-mail address with a space inside is refused). The hint, when set, shows while
/// the button waits. While disabled, the button stays pressable and the hint hidden.
/// </summary>
public sealed class ActivateButtonOnCondition : Component
{
    internal List<InputField> _inputs = [];

    /// <summary>Fields among <see cref="_inputs"/> that may stay empty; a value typed in them is judged as in any other.</summary>
    internal List<InputField> _optionalInputs = [];
    internal List<Toggle> _toggles = [];

    /// <summary>A question's answers: the button waits until one of them is chosen.</summary>
    internal List<Toggle> _answers = [];
    internal Button? _cta;

    /// <summary>Says why the button waits.</summary>
    internal SceneObject? _hint;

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
            valid &= IsAcceptable(input) || (_optionalInputs.Contains(input) && EntryRules.Prepare(input.Text).Length == 0);
        }

        foreach (Toggle toggle in _toggles)
        {
            valid &= toggle.IsOn;
        }

        bool answered = _answers.Count == 0;
        foreach (Toggle answer in _answers)
        {
            answered |= answer.IsOn;
        }

        return valid && answered;
    }

    /// <summary>Whether <paramref name="input"/>'s text, prepared as it will be saved, is accepted by the rule of its content type.</summary>
    public static bool IsAcceptable(InputField input) => Problem(input).IsNone;

    /// <summary>
    /// What is wrong with <paramref name="input"/>'s text, prepared as it will be saved, by the rule of its content
    /// type; a value that, prepared, no longer fits its field is refused too.
    /// </summary>
    public static EntryProblem Problem(InputField input)
    {
        ArgumentNullException.ThrowIfNull(input);
        string prepared = EntryRules.Prepare(input.Text);
        EntryProblem problem = EntryRules.Check(input.ContentType, prepared);
        return problem.IsNone ? EntryRules.CheckLength(prepared, input.CharacterLimit) : problem;
    }

    public void ActivateOnCondition()
    {
        bool valid = IsValid();
        _cta!.Interactable = valid;
        _hint?.SetActive(!valid);
    }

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

        foreach (Toggle answer in _answers)
        {
            answer.ValueChanged += _onToggleChanged;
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

        foreach (Toggle answer in _answers)
        {
            answer.ValueChanged -= _onToggleChanged;
        }

        _cta!.Interactable = true;
        _hint?.SetActive(false);
    }
}
