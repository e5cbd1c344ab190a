using System.Globalization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Storage;

namespace Kestrane.Engine.Localization;

/// <summary>
/// Languages, the current language and term translation over one or more <see cref="LocalizationTable"/>s. Main
/// thread only.
/// <para>Initialisation (on first use, or <see cref="Initialize"/>) merges the tables: languages are matched by code
/// across tables, the first table to name one gives its name and enabled flag, and a key already given by an
/// earlier table is skipped with a warning. The current language is then the one saved under
/// <see cref="LanguageStoreKey"/>; with none saved, the system's interface language when a table has it, else the
/// first enabled language. A choice made through <see cref="TrySetLanguage"/> is saved and flushed at once, so it
/// outlives the app however it ends; the system's language is not saved, so it is followed until the user picks one.</para>
/// <para>Translations are given in logical (reading) order; the text layout puts right-to-left text in visual
/// order. There is no line-length limit and no parameter substitution.</para>
/// </summary>
public sealed class LocalizationService
{
    public const string LanguageStoreKey = "Localization.Language";

    private readonly IKeyValueStore _store;
    private readonly LocalizationTable[] _tables;
    private readonly CultureInfo? _systemCulture;
    private readonly List<Language> _languages = [];
    private readonly Dictionary<string, string[]> _terms = new(StringComparer.Ordinal);
    private readonly List<string> _keys = [];
    private readonly Dictionary<string, (string Text, bool Found)> _shown = new(StringComparer.Ordinal);
    private readonly HashSet<(int Language, string Key)> _warned = [];
    // Stryker disable once Unary : Initialize sets the current language before anything reads it
    private int _current = -1;
    private bool _currentRightToLeft;

    /// <param name="store">Keeps the chosen language across launches.</param>
    /// <param name="tables">Read in order; earlier tables win on repeated keys.</param>
    /// <param name="systemCulture">The system's interface language; <see cref="CultureInfo.CurrentUICulture"/> when null.</param>
    public LocalizationService(IKeyValueStore store, IEnumerable<LocalizationTable> tables, CultureInfo? systemCulture = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(tables);
        _store = store;
        _tables = [.. tables];
        _systemCulture = systemCulture;
    }

    /// <summary>Raised on the main thread when the current language changes, with the new language.</summary>
    public event Action<Language>? LanguageChanged;

    public bool IsInitialized { get; private set; }

    /// <summary>Every language of the tables, in column order, disabled ones included.</summary>
    public IReadOnlyList<Language> Languages
    {
        get
        {
            Initialize();
            return _languages;
        }
    }

    /// <summary>Null only when no table has an enabled language.</summary>
    public Language? CurrentLanguage
    {
        get
        {
            Initialize();
            return _current >= 0 ? _languages[_current] : null;
        }
    }

    /// <summary>Whether the current language is written right to left (Arabic, Hebrew, Persian, Urdu, ...): the interface mirrors then.</summary>
    public bool IsRightToLeft
    {
        get
        {
            Initialize();
            return _currentRightToLeft;
        }
    }

    /// <summary>Every term key, in table order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            Initialize();
            return _keys;
        }
    }

    /// <summary>Merges the tables and picks the current language; later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        foreach (LocalizationTable table in _tables)
        {
            Merge(table);
        }

        SetCurrent(PickStartLanguage());
    }

    /// <summary>
    /// Whether <paramref name="language"/> (a name such as "Italian" or a code such as "it-IT") names a known language.
    /// With <paramref name="ignoreRegion"/> the region part is left out of the match on both sides, so "it-IT"
    /// matches "it" and "English" matches "English (Canada)". With <paramref name="initialize"/> the service
    /// initialises itself first if it has not yet; without it, an uninitialised service knows no language. With
    /// <paramref name="skipDisabled"/> disabled languages do not count.
    /// </summary>
    public bool HasLanguage(string language, bool ignoreRegion = true, bool initialize = true, bool skipDisabled = true)
    {
        ArgumentNullException.ThrowIfNull(language);
        if (initialize)
        {
            Initialize();
        }

        return Find(language, ignoreRegion, skipDisabled) >= 0;
    }

    /// <summary>
    /// Makes the enabled language named by <paramref name="language"/> (name or code, matched as by
    /// <see cref="HasLanguage"/> with every switch on) current, saves the choice to disk (a store flush) and raises
    /// <see cref="LanguageChanged"/> if it differs from the current one. False, with nothing changed, for an unknown
    /// or disabled language.
    /// </summary>
    public bool TrySetLanguage(string language)
    {
        ArgumentNullException.ThrowIfNull(language);
        Initialize();
        int index = Find(language, ignoreRegion: true, skipDisabled: true);
        if (index < 0)
        {
            return false;
        }

        // A choice is rare and the user expects it kept: it goes to disk now, not with the next flush, which a
        // process ended by a crash or a power cut never reaches.
        _store.SetString(LanguageStoreKey, _languages[index].Code);
        _store.Flush();
        if (index != _current)
        {
            SetCurrent(index);
            _shown.Clear();
            RaiseLanguageChanged(_languages[index]);
        }

        return true;
    }

    /// <summary>The term's text in the current language, ready to show; see <see cref="TryTranslate"/> for what a missing text gives.</summary>
    public string Translate(string key)
    {
        TryTranslate(key, out string text);
        return text;
    }

    /// <summary>
    /// True when the current language has its own text for the term. Otherwise <paramref name="text"/> still holds
    /// what to show: the first language's text, else the key itself; each missing term is warned about once per
    /// language.
    /// </summary>
    public bool TryTranslate(string key, out string text)
    {
        // Stryker disable once Statement : the cache's lookup refuses a null key with the same exception and argument name
        ArgumentNullException.ThrowIfNull(key);
        Initialize();
        if (!_shown.TryGetValue(key, out (string Text, bool Found) shown))
        {
            shown = Resolve(key);
            // Stryker disable once Statement : a cache; resolving again gives the same text, and warnings are kept once apart
            _shown.Add(key, shown);
        }

        text = shown.Text;
        return shown.Found;
    }

    /// <summary>
    /// The term's text exactly as the table holds it for <paramref name="language"/> (name or code, matched exactly,
    /// disabled languages included): no fallback, no reordering, no warning.
    /// </summary>
    public bool TryGetText(string key, string language, out string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(language);
        Initialize();
        int index = Find(language, ignoreRegion: false, skipDisabled: false);
        if (index >= 0 && _terms.TryGetValue(key, out string[]? texts) && texts[index].Length > 0)
        {
            text = texts[index];
            return true;
        }

        text = string.Empty;
        return false;
    }

    private void SetCurrent(int index)
    {
        _current = index;
        _currentRightToLeft = index >= 0 && IsRightToLeftCode(_languages[index].Code);
    }

    private static bool IsRightToLeftCode(string code)
    {
        try
        {
            return CultureInfo.GetCultureInfo(code).TextInfo.IsRightToLeft;
        }
        catch (CultureNotFoundException)
        {
            return false;
        }
    }

    private (string Text, bool Found) Resolve(string key)
    {
        if (!_terms.TryGetValue(key, out string[]? texts))
        {
            // Stryker disable once Unary : an unknown key has no texts, so no language-indexed warning shares its slot
            WarnOnce(-1, key, $"[Localization] Unknown term \"{key}\"; the key is shown instead.");
            return (key, false);
        }

        if (_current >= 0 && texts[_current].Length > 0)
        {
            return (texts[_current], true);
        }

        string currentName = _current >= 0 ? _languages[_current].Name : "no language";
        if (texts.Length > 0 && texts[0].Length > 0)
        {
            WarnOnce(_current, key, $"[Localization] Term \"{key}\" has no {currentName} text; the {_languages[0].Name} text is shown.");
            return (texts[0], false);
        }

        WarnOnce(_current, key, $"[Localization] Term \"{key}\" has no {currentName} text; the key is shown instead.");
        return (key, false);
    }

    private void WarnOnce(int language, string key, string message)
    {
        if (_warned.Add((language, key)))
        {
            Log.Warning(message);
        }
    }

    private void Merge(LocalizationTable table)
    {
        var map = new int[table.Languages.Count];
        for (int i = 0; i < map.Length; i++)
        {
            Language language = table.Languages[i];
            map[i] = _languages.FindIndex(l => string.Equals(l.Code, language.Code, StringComparison.OrdinalIgnoreCase));
            if (map[i] < 0)
            {
                map[i] = _languages.Count;
                _languages.Add(language);
                foreach (string key in _keys)
                {
                    string[] grown = _terms[key];
                    Array.Resize(ref grown, _languages.Count);
                    grown[^1] = string.Empty;
                    _terms[key] = grown;
                }
            }
            else if (_languages[map[i]] != language)
            {
                Log.Warning($"[Localization] {table.Source}: column \"{language.Name}\" [{language.Code}] differs from an earlier table; the earlier name and flag are kept.");
            }
        }

        foreach (string key in table.Keys)
        {
            if (_terms.ContainsKey(key))
            {
                Log.Warning($"[Localization] {table.Source}: term \"{key}\" is already given by an earlier table; the first is kept.");
                continue;
            }

            var texts = new string[_languages.Count];
            Array.Fill(texts, string.Empty);
            string[] source = table.GetTexts(key);
            for (int i = 0; i < map.Length; i++)
            {
                texts[map[i]] = source[i];
            }

            _terms.Add(key, texts);
            _keys.Add(key);
        }
    }

    private int PickStartLanguage()
    {
        if (_store.HasKey(LanguageStoreKey))
        {
            int saved = Find(_store.GetString(LanguageStoreKey), ignoreRegion: false, skipDisabled: true);
            if (saved >= 0)
            {
                return saved;
            }

            Log.Warning("[Localization] The saved language is no longer available; the system language is used.");
        }

        CultureInfo culture = _systemCulture ?? CultureInfo.CurrentUICulture;
        // Stryker disable once Equality,Conditional : an empty query matches nothing, as table names and codes are never empty
        int system = culture.Name.Length > 0 ? Find(culture.Name, ignoreRegion: true, skipDisabled: true) : -1;
        // Stryker disable once Equality : the system language at index 0 is enabled, so it is also the first enabled one
        if (system >= 0)
        {
            return system;
        }

        int firstEnabled = _languages.FindIndex(l => l.Enabled);
        if (firstEnabled < 0)
        {
            Log.Warning("[Localization] No enabled language in the tables; terms show their keys.");
        }

        return firstEnabled;
    }

    private int Find(string language, bool ignoreRegion, bool skipDisabled)
    {
        string query = language.Trim();
        for (int i = 0; i < _languages.Count; i++)
        {
            Language candidate = _languages[i];
            if ((candidate.Enabled || !skipDisabled)
                && (Same(candidate.Name, query) || Same(candidate.Code, query.Replace('_', '-'))))
            {
                return i;
            }
        }

        if (!ignoreRegion)
        {
            return -1;
        }

        string queryName = WithoutNameRegion(query);
        string queryCode = WithoutCodeRegion(query);
        for (int i = 0; i < _languages.Count; i++)
        {
            Language candidate = _languages[i];
            if ((candidate.Enabled || !skipDisabled)
                && (Same(WithoutNameRegion(candidate.Name), queryName) || Same(WithoutCodeRegion(candidate.Code), queryCode)))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    // "English (Canada)" → "English".
    private static string WithoutNameRegion(string name)
    {
        int open = name.IndexOf('(', StringComparison.Ordinal);
        return open > 0 && name.EndsWith(')') ? name[..open].TrimEnd() : name;
    }

    // "en-CA" and "en_CA" → "en".
    private static string WithoutCodeRegion(string code)
    {
        int cut = code.IndexOfAny(['-', '_']);
        // Stryker disable once Equality : codes start with letters, and an empty prefix matches no code
        return cut > 0 ? code[..cut] : code;
    }

    private void RaiseLanguageChanged(Language language)
    {
        Action<Language>? handlers = LanguageChanged;
        if (handlers is null)
        {
            return;
        }

        foreach (Action<Language> handler in handlers.GetInvocationList().Cast<Action<Language>>())
        {
            try
            {
                handler(language);
            }
#pragma warning disable CA1031 // One faulty listener must not keep the others on the old language.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Error($"[Localization] A language-changed listener failed: {ex}");
            }
        }
    }
}
