namespace Kestrane.Assessment.Data;

/// <summary>Positions of the answer toggles of one page; each page lists its toggles in this order.</summary>
public enum Phototype
{
    Type_1 = 0,
    Type_2 = 1,
    Type_3 = 2,
    Type_4 = 3,
    Type_5 = 4,
    Type_6 = 5,
    Type_7 = 6,
    Type_8 = 7,
}
