namespace Kestrane.Assessment.Data;

/// <summary>Positions of the answer toggles of one page; each page lists its toggles in this order.</summary>
public enum FatTissues
{
    UnderEyes = 0,
    HighMalar = 1,
    Nasolabial = 2,
    Cheek = 3,
    Periorbital = 4,
    Jowling = 5,
}
