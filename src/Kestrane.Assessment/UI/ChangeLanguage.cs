/*
 * Turns the index reported by the modal into a language name by its position in the array, then
 * asks the localization service to switch if it has that language.
 */
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;

namespace Kestrane.Assessment.UI;

/// <summary>Makes the language chosen in its modal the current one.</summary>
public sealed class ChangeLanguage : Component
{
    internal ModalDropdown? _modal;
    internal string[] _languages = [];

    protected override void OnCreate()
    {
        _modal!.OnSelected += Change;
        // Init attaches the toggle listeners that raise OnSelected; each further Init on the same
        // modal makes Change run once more per selection.
        _modal.Init();
    }

    private void Change(int index)
    {
        // With three languages, index 3 from a fourth toggle changes nothing.
        if (index < 0 || index >= _languages.Length)
        {
            return;
        }

        string name = _languages[index];
        LocalizationService service = Services.Get<LocalizationService>();
        if (service.HasLanguage(name, ignoreRegion: true, initialize: true, skipDisabled: true))
        {
            service.TrySetLanguage(name);
            Log.Info("[Change Lang] " + name);
        }
    }
}
