namespace Kestrane.Assessment.Data;

/// <summary>Positions of the answer toggles of one page; each page lists its toggles in this order.</summary>
public enum Wrinkles
{
    CrowsFeet = 0,
    TearThroughs = 1,
    Marionette = 2,
    Bunny = 3,
    Nasolabial = 4,
    PurseString = 5,
}
