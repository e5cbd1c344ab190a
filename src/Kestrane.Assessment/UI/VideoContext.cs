namespace Kestrane.Assessment.UI;

/// <summary>The videos a video button can ask the video modal for.</summary>
public enum VideoContext
{
    Null = 0,
    BoneAging = 1,
    TissueAging = 2,
    FatTissues = 3,
    DermalAging = 4,
    TreatmentSR = 5,
    TreatmentGP = 6,
}
