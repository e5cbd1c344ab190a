using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.UI;

/// <summary>Shows the translation of the term picked by an index (the default term when the index has none).</summary>
public sealed class ChangeTerm : SerializedComponent
{
    internal string _defaultTerm = string.Empty;
    internal Dictionary<int, Term> _termsMap = [];
    internal Label? _text;

    public void Change(int index)
    {
        string key = _termsMap.TryGetValue(index, out Term term) ? term.term : _defaultTerm;
        _text!.Text = Services.Get<LocalizationService>().Translate(key);
    }
}
