using System.Globalization;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Says what is wrong with a form field's value: its hint shows once the field loses the focus holding a value the
/// form's gate refuses, in the words of that value's fault (a space in an address, the character a name cannot
/// hold), and hides as soon as the value is acceptable or emptied. Nothing shows while the user is still typing, nor
/// for an empty field: there is no fault in it to name, its caption says what goes in, and the form's continue
/// stays disabled until every field it needs holds a value.
/// </summary>
public sealed class FieldHint : Component
{
    internal InputField? _input;
    internal SceneObject? _hint;
    internal Label? _text;

    private readonly Action<string> _onFocusLost;
    private readonly Action<string> _onTextChanged;
    private readonly Action<Language> _onLanguageChanged;
    private LocalizationService? _service;
    private EntryProblem _shown = EntryProblem.none;

    public FieldHint()
    {
        _onFocusLost = _ => Show(CurrentProblem());
        _onTextChanged = _ =>
        {
            // While the hint shows it stays true: it goes once the value is acceptable, or names the fault left.
            if (_hint!.ActiveSelf)
            {
                Show(CurrentProblem());
            }
        };
        _onLanguageChanged = _ => Show(_shown);
    }

    protected override void OnEnabled()
    {
        _service = Services.Find<LocalizationService>();
        if (_service is not null)
        {
            _service.LanguageChanged += _onLanguageChanged;
        }

        _input!.FocusLost += _onFocusLost;
        _input.TextChanged += _onTextChanged;
    }

    protected override void OnDisabled()
    {
        _input!.FocusLost -= _onFocusLost;
        _input.TextChanged -= _onTextChanged;
        if (_service is not null)
        {
            _service.LanguageChanged -= _onLanguageChanged;
        }
    }

    private EntryProblem CurrentProblem()
    {
        if (EntryRules.Prepare(_input!.Text).Length == 0)
        {
            return EntryProblem.none;
        }

        return ActivateButtonOnCondition.Problem(_input!);
    }

    private void Show(EntryProblem problem)
    {
        _shown = problem;
        if (!problem.IsNone && _text is not null && _service is not null)
        {
            _text.Text = string.Format(CultureInfo.InvariantCulture, _service.Translate(problem.TermKey), problem.Detail);
        }

        _hint!.SetActive(!problem.IsNone);
    }
}
