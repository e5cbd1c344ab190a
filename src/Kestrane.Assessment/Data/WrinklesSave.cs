namespace Kestrane.Assessment.Data;

/// <summary>Saves the Wrinkles answer.</summary>
public sealed class WrinklesSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<Wrinkles>(_toggles);
}
