namespace Kestrane.Assessment.Data;

/// <summary>Saves the chosen wrinkle areas (not the dermal-ageing answer), like WrinklesSave, from another page.</summary>
public sealed class DermalAgingSelectionSave : ToggleGroupSave
{
    public override void Save() => Database.SaveToggleData<Wrinkles>(_toggles);
}
