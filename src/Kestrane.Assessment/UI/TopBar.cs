using Kestrane.Engine.Core;

namespace Kestrane.Assessment.UI;

/// <summary>Marks the top bar's object, so scenes and tests can find it by type; it has no behaviour.</summary>
public sealed class TopBar : Component
{
}
