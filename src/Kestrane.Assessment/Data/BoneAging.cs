namespace Kestrane.Assessment.Data;

/// <summary>Positions of the answer toggles of one page; each page lists its toggles in this order.</summary>
public enum BoneAging
{
    None = 0,
    Early = 1,
    Visible = 2,
    Advanced = 3,
}
