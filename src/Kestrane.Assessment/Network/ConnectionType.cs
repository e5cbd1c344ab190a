namespace Kestrane.Assessment.Network;

/// <summary>The kind of request the layer builds.</summary>
#pragma warning disable CA1707, CA1700
public enum ConnectionType
{
    GET = 0,
    HEAD = 1,
    POST = 2,
    TEXTURE = 3,
}
#pragma warning restore CA1707, CA1700
