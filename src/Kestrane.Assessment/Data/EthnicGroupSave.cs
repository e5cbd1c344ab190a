/*
 * Stores the first switched-on toggle's position, or -1, in Database.ethnicGroup.
 */
namespace Kestrane.Assessment.Data;

/// <summary>Saves the EthnicGroup answer.</summary>
public sealed class EthnicGroupSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<EthnicGroup>(_toggles);
}
