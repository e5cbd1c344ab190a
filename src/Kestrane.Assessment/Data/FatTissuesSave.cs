/*
 * Passes the inherited toggles to Database.SaveToggleData, typed by FatTissues.
 */
namespace Kestrane.Assessment.Data;

/// <summary>Saves the FatTissues answer.</summary>
public sealed class FatTissuesSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<FatTissues>(_toggles);
}
