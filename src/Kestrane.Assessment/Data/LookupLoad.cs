using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Shared steps of the loaders that show one earlier answer: only the answer's toggle stays enabled, and the
/// answer's name is shown translated. A recorded -1, or a position past a list, shows nothing for that slot.
/// </summary>
internal static class LookupLoad
{
    public static bool InRange<T>(List<T>? list, int index) => list is not null && index >= 0 && index < list.Count;

    public static void ShowName(Label? label, List<string> termKeys, int index)
    {
        if (label is null)
        {
            return;
        }

        label.Text = InRange(termKeys, index) ? Services.Get<LocalizationService>().Translate(termKeys[index]) : string.Empty;
    }

    /// <summary>Enables, as components, exactly the toggle at <paramref name="index"/>; their on-states stay as they are.</summary>
    public static void EnableOnly(List<Toggle>? toggles, int index)
    {
        if (toggles is null)
        {
            return;
        }

        for (int j = 0; j < toggles.Count; j++)
        {
            toggles[j].Enabled = j == index;
        }
    }
}
