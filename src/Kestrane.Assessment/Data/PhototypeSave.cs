/*
 * Passes the inherited toggles to Database.SaveToggleData, typed by Phototype.
 */
namespace Kestrane.Assessment.Data;

/// <summary>Saves the Phototype answer.</summary>
public sealed class PhototypeSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<Phototype>(_toggles);
}
