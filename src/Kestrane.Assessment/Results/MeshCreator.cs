using System.Numerics;
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Builds a triangle fan around the first of the vertices it is given (world positions) and hands it to its mesh
/// filter. The vertices are stored in the renderer's local space, so the shape lands on the given positions wherever
/// the renderer's object sits, and follows its parent (a canvas that rescales, a moving page) from then on.
/// </summary>
public sealed class MeshCreator : SerializedComponent
{
    internal Vector3[] _points = [];
    internal MeshRenderer? _meshRenderer;
    internal MeshFilter? _meshFilter;

    /// <summary>Stores <paramref name="points"/> (world positions, in outline order) and rebuilds the mesh from them.</summary>
    public void Init(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = points;
        Create();
    }

    private void Create()
    {
        MeshRenderer? renderer = _meshRenderer.IsLive() ? _meshRenderer : GetComponent<MeshRenderer>();
        MeshFilter? filter = _meshFilter.IsLive() ? _meshFilter : GetComponent<MeshFilter>();
        if (renderer is null || filter is null)
        {
            Log.Warning($"[Graph] '{SceneObject.Name}' has no mesh renderer or mesh filter: the graph is not drawn.");
            return;
        }

        // The renderer draws local vertices through its transform; its inverse brings world positions into that space,
        // whatever parent, scale or rotation the object has.
        if (!Matrix4x4.Invert(renderer.Transform.LocalToWorld, out Matrix4x4 worldToLocal))
        {
            Log.Warning($"[Graph] '{renderer.SceneObject.Name}' has a zero scale: the graph mesh is not rebuilt.");
            return;
        }

        int n = _points.Length;
        var vertices = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            vertices[i] = Vector3.Transform(_points[i], worldToLocal);
        }

        // A fan of n points has n − 2 triangles; fewer than two points would need a negative index count.
        int indexCount = (3 * n) - 6;
        if (indexCount < 0)
        {
            Log.Warning($"[Graph] A fan needs at least two points, {n} given: the mesh has no triangles.");
            indexCount = 0;
        }

        var triangles = new int[indexCount];
        for (int t = 0; t + 2 < n; t++)
        {
            triangles[t * 3] = 0;
            triangles[(t * 3) + 1] = t + 1;
            triangles[(t * 3) + 2] = t + 2;
        }

        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        filter.Mesh = mesh;
    }
}
