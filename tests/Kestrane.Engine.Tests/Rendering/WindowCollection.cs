namespace Kestrane.Engine.Tests.Rendering;

/// <summary>Window tests share the window, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
