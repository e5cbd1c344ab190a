using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;

namespace Kestrane.Assessment.Tests.Results;

[Collection(StaticStateCollection.Name)]
public sealed class GraphTests : IDisposable
{
    private readonly AssessmentWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    // dermal, bone and tissue answers → the marker each point stands on ("start": it did not move)
    [InlineData(1, 1, 1, "derma 1", "bone 1", "fat 2")]
    [InlineData(2, 0, 0, "derma 2", "bone 0", "fat 0")]
    [InlineData(0, 3, -1, "start", "bone 0", "fat 0")]   // derma 0 has no marker; unlisted answers score 0, which bone and fat have
    [InlineData(3, -1, 2, "start", "bone 0", "fat 0")]   // a hair above 2 is not the key 2
    public void Each_point_moves_onto_the_marker_whose_key_equals_its_score(int dermal, int bone, int tissue, string derma, string boneAt, string fat)
    {
        var graph = new GraphFixture(_world);
        SetAnswers(dermal, bone, tissue);

        graph.Controller!.Load();

        string[] expected = [derma, boneAt, fat];
        for (int i = 0; i < 3; i++)
        {
            AssertNear(expected[i] == "start" ? graph.StartPositions[i] : graph.Markers[expected[i]].Position, graph.Points[i].Position);
        }
    }

    [Fact]
    public void The_filled_shape_follows_the_points_and_a_score_without_marker_keeps_the_earlier_place()
    {
        var graph = new GraphFixture(_world);
        SetAnswers(1, 1, 1);
        graph.Controller!.Load();
        Vector3[] first = graph.WorldVertices();

        graph.Controller.Load();
        Assert.Equal(first, graph.WorldVertices());

        SetAnswers(0, 0, 0);
        graph.Controller.Load();

        AssertNear(graph.Markers["derma 1"].Position, graph.Points[0].Position);
        Vector3[] moved = graph.WorldVertices();
        for (int i = 0; i < 3; i++)
        {
            AssertNear(graph.Points[i].Position, moved[i]);
        }

        Assert.Equal([0, 1, 2], graph.Filter.Mesh!.Triangles.ToArray());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_score_source_or_viewer_the_controller_removes_itself(bool withCalc, bool withViewer)
    {
        var graph = new GraphFixture(_world, withCalc, withViewer);

        Assert.False(graph.Controller.IsLive());
        Assert.Empty(graph.GraphObject.Runtime.FindAll<GraphController>());
    }

    [Fact]
    public void A_graph_loaded_while_its_page_is_still_hidden_is_placed()
    {
        var graph = new GraphFixture(_world);
        graph.GraphObject.SetActive(false);
        SetAnswers(2, 1, 1);

        graph.Controller!.Load();

        AssertNear(graph.Markers["derma 2"].Position, graph.Points[0].Position);
    }

    public static TheoryData<int, int[]> Fans => new()
    {
        { 2, [] },
        { 3, [0, 1, 2] },
        { 4, [0, 1, 2, 0, 2, 3] },
        { 5, [0, 1, 2, 0, 2, 3, 0, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void A_fan_around_the_first_point_lands_on_the_points_under_a_moved_scaled_turned_parent(int count, int[] triangles)
    {
        var graph = new GraphFixture(_world);
        Vector3[] points = [.. Enumerable.Range(0, count).Select(i => new Vector3(40f * i, 25f * i * i, 1f))];

        graph.Renderer.GetComponent<MeshCreator>()!.Init(points);

        Assert.Equal(triangles, graph.Filter.Mesh!.Triangles.ToArray());
        Assert.Equal(count, graph.Filter.Mesh.Normals.Length);
        Vector3[] drawn = graph.WorldVertices();
        for (int i = 0; i < count; i++)
        {
            AssertNear(points[i], drawn[i]);
        }
    }

    [Fact]
    public void A_single_point_gives_a_mesh_without_triangles_and_one_warning()
    {
        var graph = new GraphFixture(_world);
        using LogCapture capture = LogCapture.Begin();

        graph.Renderer.GetComponent<MeshCreator>()!.Init([new Vector3(5f, 5f, 0f)]);

        Assert.Equal(1, graph.Filter.Mesh!.Vertices.Length);
        Assert.Equal(0, graph.Filter.Mesh.Triangles.Length);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Graph] A fan needs at least two points", StringComparison.Ordinal));
    }

    [Fact]
    public void The_depth_offset_moves_every_vertex_along_z_only()
    {
        var graph = new GraphFixture(_world);
        SetAnswers(1, 1, 1);
        graph.Controller!.Load();
        Vector3[] flat = graph.WorldVertices();

        graph.GraphObject.GetComponent<DataSpectrumGraphViewer>()!._zOffset = -3f;
        graph.Controller.Load();

        Vector3[] offset = graph.WorldVertices();
        for (int i = 0; i < flat.Length; i++)
        {
            AssertNear(flat[i] + new Vector3(0f, 0f, -3f), offset[i]);
        }
    }

    [Fact]
    public void An_empty_point_list_keeps_the_previous_mesh()
    {
        var graph = new GraphFixture(_world);
        graph.Controller!.Load();
        Mesh before = graph.Filter.Mesh!;

        graph.GraphObject.GetComponent<DataSpectrumGraphViewer>()!._dynamicPoints = [];
        graph.Controller.Load();

        Assert.Same(before, graph.Filter.Mesh);
    }

    private static void SetAnswers(int dermal, int bone, int tissue)
    {
        Database.dermalAging = dermal;
        Database.boneAging = bone;
        Database.tissueAging = tissue;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
