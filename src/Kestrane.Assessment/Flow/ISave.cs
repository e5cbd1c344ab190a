namespace Kestrane.Assessment.Flow;

/// <summary>Copies what a component's controls hold into the assessment record; called when its page is left.</summary>
public interface ISave
{
    void Save();
}
