using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;

namespace Kestrane.Engine.UI.Text;

/// <summary>
/// Shows the translation of <see cref="Key"/> in the label on the same object, and translates again whenever the
/// language changes while it is shown (a label shown later translates when it is enabled).
/// </summary>
public sealed class LocalizedLabel : Component
{
    private LocalizationService? _service;
    private Label? _label;
    private string _key = string.Empty;

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? string.Empty;
            if (IsActiveAndEnabled)
            {
                Translate();
            }
        }
    }

    protected internal override void OnEnabled()
    {
        // Stryker disable once Assignment : the object's label is the same one each time it is looked up
        _label ??= GetComponent<Label>();
        _service = Services.Find<LocalizationService>();
        if (_service is not null)
        {
            _service.LanguageChanged += OnLanguageChanged;
        }

        Translate();
    }

    protected internal override void OnDisabled()
    {
        if (_service is not null)
        {
            _service.LanguageChanged -= OnLanguageChanged;
        }
    }

    private void OnLanguageChanged(Language language) => Translate();

    private void Translate()
    {
        if (_label is not null && _service is not null && _key.Length > 0)
        {
            _label.Text = _service.Translate(_key);
        }
    }
}
