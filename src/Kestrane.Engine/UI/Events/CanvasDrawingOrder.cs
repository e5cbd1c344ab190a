using Kestrane.Engine.Core;
using Kestrane.Engine.Scenes;

namespace Kestrane.Engine.UI.Events;

/// <summary>
/// The root canvases of the loaded scenes in drawing order (by sort order, hierarchy order among equals), gathered
/// into lists kept from call to call so that asking every frame allocates nothing.
/// </summary>
internal sealed class CanvasDrawingOrder
{
    private readonly List<Scene> _scenes = [];
    private readonly List<Canvas> _canvases = [];

    /// <summary>The canvases now; the list is refilled by the next call, so read it before asking again.</summary>
    public IReadOnlyList<Canvas> Collect(Runtime runtime)
    {
        Canvas.CollectRoots(runtime, _scenes, _canvases);
        Canvas.SortBySortOrder(_canvases);
        return _canvases;
    }
}
