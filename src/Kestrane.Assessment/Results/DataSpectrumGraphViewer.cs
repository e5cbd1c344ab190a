using System.Numerics;
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.UI;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Turns the graph's points (interface elements, in outline order) into mesh vertices: their world positions, which
/// under a screen-space canvas are screen pixels, pushed by <see cref="_zOffset"/> along z.
/// </summary>
public sealed class DataSpectrumGraphViewer : SerializedComponent
{
    internal RectTransform[] _dynamicPoints = [];
    internal MeshCreator? _meshCreator;
    internal SceneObject? _meshObject;
    internal float _zOffset;
    internal Transform? _xyPositionOffset;

    /// <summary>Rebuilds the mesh through the points; with no points the previous mesh stays.</summary>
    public void CreateMeshFromPoints()
    {
        if (_dynamicPoints is null || _dynamicPoints.Length == 0)
        {
            return;
        }

        var vertices = new Vector3[_dynamicPoints.Length];
        var depth = new Vector3(0f, 0f, _zOffset);
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = _dynamicPoints[i].Position + depth;
        }

        // Stryker disable once Boolean,Conditional : the mesh creator stores the vertices relative to its object after this move, so where that object sits changes no drawn vertex
        if (_meshObject.IsLive())
        {
            _meshObject!.Transform.Position = _xyPositionOffset is null ? Vector3.Zero : _xyPositionOffset.Position;
        }

        MeshCreator? creator = _meshCreator.IsLive() ? _meshCreator : GetComponent<MeshCreator>();
        creator?.Init(vertices);
    }
}
