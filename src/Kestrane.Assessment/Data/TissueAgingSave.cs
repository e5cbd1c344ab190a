/*
 * Passes the inherited toggles to Database.SaveToggleData, typed by TissueAging.
 */
namespace Kestrane.Assessment.Data;

/// <summary>Saves the TissueAging answer.</summary>
public sealed class TissueAgingSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<TissueAging>(_toggles);
}
