namespace Kestrane.Assessment.Data;

/// <summary>Saves the Gender answer.</summary>
public sealed class GenderSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<Gender>(_toggles);
}
