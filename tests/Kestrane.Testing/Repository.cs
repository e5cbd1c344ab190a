namespace Kestrane.Testing;

/// <summary>The checkout the tests run from.</summary>
public static class Repository
{
    /// <summary>The first folder above the test's own that holds the solution (tests run from bin/...).</summary>
    public static string Root()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kestrane.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("No Kestrane.slnx above the test's folder: run the tests from a checkout.");
    }
}
