namespace Kestrane.Assessment.Data;

/// <summary>Positions of the answer toggles of one page; each page lists its toggles in this order.</summary>
public enum DermalAging
{
    NoWrinkle = 0,
    DynamicWrinkle = 1,
    StaticWrinkle = 2,
    DeepWrinkle = 3,
}
