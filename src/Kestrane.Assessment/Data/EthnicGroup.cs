namespace Kestrane.Assessment.Data;

/// <summary>Positions of the answer toggles of one page; each page lists its toggles in this order.</summary>
public enum EthnicGroup
{
    Caucasian = 0,
    EastAsian = 1,
    SubSaharaAfrican = 2,
    Australoid = 3,
}
