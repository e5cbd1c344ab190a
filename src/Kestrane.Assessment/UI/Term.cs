namespace Kestrane.Assessment.UI;

/// <summary>One localisation term key.</summary>
public struct Term(string term)
{
    public string term = term;
}
