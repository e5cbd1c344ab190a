namespace Kestrane.Engine.Scenes;

public enum SceneLoadMode
{
    /// <summary>Replace every loaded scene (kept-alive objects stay).</summary>
    Single,

    /// <summary>Add to the loaded scenes.</summary>
    Additive,
}
