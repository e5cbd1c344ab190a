namespace Kestrane.Assessment.Flow;

/// <summary>Fills a component's controls from the assessment record; called before its page opens.</summary>
public interface ILoad
{
    void Load();
}
