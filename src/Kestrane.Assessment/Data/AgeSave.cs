namespace Kestrane.Assessment.Data;

/// <summary>Saves the Age answer.</summary>
public sealed class AgeSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<Age>(_toggles);
}
