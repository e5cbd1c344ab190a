using System.Numerics;

namespace Kestrane.Engine.Rendering;

/// <summary>Vertices in the local space of the renderer's object, triangles as index triples, per-vertex normals.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector3[] _normals = [];

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Triangles => _triangles;

    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Replaces the vertices. Triangles that point past the new list are dropped, so the mesh stays valid.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        _vertices = vertices.ToArray();
        _normals = [];
        for (int i = 0; i < _triangles.Length; i++)
        {
            if (_triangles[i] >= _vertices.Length)
            {
                _triangles = [];
                // Stryker disable once Statement : with the triangles emptied the loop ends at its next test anyway
                break;
            }
        }
    }

    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles come in index triples; {triangles.Length} indices is not a multiple of 3.", nameof(triangles));
        }

        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Triangle index {triangles[i]} at {i} is outside the {_vertices.Length} vertices: set the vertices first.", nameof(triangles));
            }
        }

        _triangles = triangles.ToArray();
    }

    /// <summary>Each vertex's normal is the normalised sum of the face normals of its triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 0f ? normals[i] / length : Vector3.Zero;
        }

        _normals = normals;
    }
}
