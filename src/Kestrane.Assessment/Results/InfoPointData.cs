namespace Kestrane.Assessment.Results;

/// <summary>One information point of the results page: the term keys of its title and its description.</summary>
public struct InfoPointData
{
    public string title;
    public string description;

    public InfoPointData(string inputTitle, string inputDescription)
    {
        title = inputTitle;
        description = inputDescription;
    }
}
