namespace Kestrane.Desktop.Scenes;

/// <summary>The build list, in order.</summary>
internal static class SceneNames
{
    public const string Boot = "Boot";
    public const string Landing = "Landing";
    public const string Assessment = "Assessment";

    /// <summary>The scenes a scene group may name.</summary>
    public static readonly string[] buildList = [Boot, Landing, Assessment];

    /// <summary>Shown alone, instead of the build list, when start-up fails.</summary>
    public const string StartupError = "Startup Error";
}
