using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Data;

/// <summary>
/// Shared steps of the loaders that show one earlier answer: only the answer's toggle stays enabled, the answer's
/// name is shown translated, and what goes with it (a picture, a swatch) shows beside it. A recorded
/// <see cref="Database.NotAnswered"/>, or a position past a list, reads as not answered: the not-answered term, and
/// nothing beside it.
/// </summary>
internal static class LookupLoad
{
    public static bool InRange<T>(List<T>? list, int index) => list is not null && index >= 0 && index < list.Count;

    public static void ShowName(Label? label, List<string> termKeys, int index, string notAnsweredTerm)
    {
        if (label is null)
        {
            return;
        }

        string key = InRange(termKeys, index) ? termKeys[index] : notAnsweredTerm;
        label.Text = key.Length > 0 ? Services.Get<LocalizationService>().Translate(key) : string.Empty;
    }

    /// <summary>Shows <paramref name="lead"/> (what stands beside the answer's name) only while there is an answer.</summary>
    public static void ShowLead(SceneObject? lead, bool answered) => lead?.SetActive(answered);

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
