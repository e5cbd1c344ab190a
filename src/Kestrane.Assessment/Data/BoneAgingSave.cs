/*
 * Stores the first switched-on toggle's position, or -1, in Database.boneAging.
 */
namespace Kestrane.Assessment.Data;

/// <summary>Saves the BoneAging answer.</summary>
public sealed class BoneAgingSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<BoneAging>(_toggles);
}
