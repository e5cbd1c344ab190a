using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>
/// Tells the practitioner that the consent record is not delivered yet: while the submission retries, or after the
/// service refused it. The panel (with its way back to the registration form) shows only then.
/// </summary>
public sealed class ConsentStatusLine : Component
{
    internal SceneObject? _panel;
    internal LocalizedLabel? _text;
    internal string _retryingTerm = string.Empty;
    internal string _refusedTerm = string.Empty;

    private readonly Action _onStateChanged;

    public ConsentStatusLine() => _onStateChanged = Refresh;

    public void Refresh()
    {
        string? term = OneTrust.State switch
        {
            ConsentState.Retrying => _retryingTerm,
            ConsentState.Refused => _refusedTerm,
            _ => null,
        };

        if (term is not null)
        {
            _text!.Key = term;
        }

        _panel!.SetActive(term is not null);
    }

    protected override void OnEnabled()
    {
        OneTrust.StateChanged += _onStateChanged;
        Refresh();
    }

    protected override void OnDisabled() => OneTrust.StateChanged -= _onStateChanged;
}
