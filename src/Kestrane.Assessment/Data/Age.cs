namespace Kestrane.Assessment.Data;

/// <summary>Positions of the answer toggles of one page; each page lists its toggles in this order.</summary>
public enum Age
{
    Range_1 = 0,
    Range_2 = 1,
    Range_3 = 2,
    Range_4 = 3,
    Range_5 = 4,
    Range_6 = 5,
}
