/*
 * Stores the first switched-on toggle's position, or -1, in Database.dermalAging.
 */
namespace Kestrane.Assessment.Data;

/// <summary>Saves the DermalAging answer.</summary>
public sealed class DermalAgingSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<DermalAging>(_toggles);
}
