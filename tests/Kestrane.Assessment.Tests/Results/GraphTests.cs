/*
 * Follows the results graph from answers to drawn mesh. SetAnswers writes the static answers, the
 * controller's Load turns them into scores and moves the points onto matching markers, and the
 * viewer and mesh creator rebuild the fill from those points. Some tests skip the controller and
 * call the viewer or the creator directly to pin down fan layout, coordinate conversion and the
 * warnings. Placements under the fixture's transformed board are compared in world space, mostly
 * through AssertNear with its small tolerance.
 */
using System.Numerics;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;

namespace Kestrane.Assessment.Tests.Results;

/// <summary>
/// The answers live in static fields, so these tests must not run beside others that use them.
/// </summary>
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
        // The answers are set after the scene has loaded; Load reads them when it is called.
        SetAnswers(dermal, bone, tissue);

        graph.Controller!.Load();

        string[] expected = [derma, boneAt, fat];
        for (int i = 0; i < 3; i++)
        {
            // "start" picks the recorded start position, and any other text is a marker name. In
            // the first row tissue answer 1 scores 2, hence "fat 2".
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
        // Exact equality, without tolerance: repeating a load with the same answers must not let
        // the vertices drift.
        Assert.Equal(first, graph.WorldVertices());

        // Score 0 has markers for bone and fat but none for derma, so two points move while the
        // first stays on "derma 1" from the earlier load.
        SetAnswers(0, 0, 0);
        graph.Controller.Load();

        AssertNear(graph.Markers["derma 1"].Position, graph.Points[0].Position);
        Vector3[] moved = graph.WorldVertices();
        for (int i = 0; i < 3; i++)
        {
            // Vertex i belongs to point i, so the mesh must have followed the move as well.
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
    public void Without_a_score_source_the_removal_is_logged()
    {
        using LogCapture capture = LogCapture.Begin();

        // The capture has to be open already, because the controller removes itself while the
        // fixture's constructor loads the scene.
        _ = new GraphFixture(_world, withCalc: false);

        Assert.Contains("[Graph] 'Graph' finds no ResultsCalc or DataSpectrumGraphViewer: the graph is removed.", capture.Messages);
    }

    [Fact]
    public void Without_a_score_source_a_load_before_creation_moves_nothing()
    {
        // Hidden from the start, the controller has not been created and so has not removed
        // itself, which lets Load be called on it. The capture opens afterwards and sees only what
        // Load logs.
        var hidden = new GraphFixture(_world, withCalc: false, hidden: true);
        using LogCapture late = LogCapture.Begin();

        hidden.Controller!.Load();

        Assert.Equal(["[Graph] 'Graph' finds no ResultsCalc or DataSpectrumGraphViewer: the graph is not refreshed."], late.Messages);
        Assert.Equal(hidden.StartPositions, hidden.Points.Select(p => p.Position));
    }

    [Fact]
    public void A_graph_with_fewer_points_places_those_it_has()
    {
        var graph = new GraphFixture(_world);
        SetAnswers(2, 1, 1);
        // Only the controller gets the shorter array; the viewer still holds all three points. The
        // third must stay where the fixture built it.
        graph.Controller!._points = graph.Points[..2];

        graph.Controller.Load();

        AssertNear(graph.Markers["derma 2"].Position, graph.Points[0].Position);
        AssertNear(graph.Markers["bone 1"].Position, graph.Points[1].Position);
        AssertNear(graph.StartPositions[2], graph.Points[2].Position);
    }

    [Fact]
    public void Parts_found_on_the_own_object_or_given_from_another_build_the_same_fan()
    {
        SceneObject own = _world.Runtime.CreateObject("Own");
        MeshFilter ownFilter = own.AddComponent<MeshFilter>();
        own.AddComponent<MeshRenderer>();
        own.AddComponent<MeshCreator>();
        RectTransform[] points = [.. Enumerable.Range(0, 3).Select(i => (RectTransform)own.CreateChild("P" + i, new RectTransform { AnchoredPosition = new Vector2(10f * i, 5f) }).Transform)];
        // Neither the viewer's creator nor the creator's filter and renderer are set, so each must
        // be found on the object they share.
        own.AddComponent<DataSpectrumGraphViewer>(v => v._dynamicPoints = points);

        own.GetComponent<DataSpectrumGraphViewer>()!.CreateMeshFromPoints();
        Assert.Equal([0, 1, 2], ownFilter.Mesh!.Triangles.ToArray());

        SceneObject elsewhere = _world.Runtime.CreateObject("Elsewhere");
        elsewhere.Transform.LocalPosition = new Vector3(50f, 0f, 0f);
        MeshFilter givenFilter = elsewhere.AddComponent<MeshFilter>();
        MeshRenderer givenRenderer = elsewhere.AddComponent<MeshRenderer>();
        MeshCreator creator = _world.Runtime.CreateObject("Creator").AddComponent<MeshCreator>(m => (m._meshFilter, m._meshRenderer) = (givenFilter, givenRenderer));
        creator.Init([Vector3.Zero, new Vector3(60f, 0f, 0f), new Vector3(60f, 10f, 0f)]);
        // Vertices are local to the object that holds the filter, which sits at x = 50: world x 0
        // becomes -50 and 60 becomes 10. Using the creator's own object, which was left unmoved,
        // would have kept 0 and 60.
        Assert.Equal([new Vector3(-50f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 10f, 0f)], givenFilter.Mesh!.Vertices.ToArray());
    }

    [Theory]
    [InlineData("no filter", "[Graph] 'Creator' has no mesh renderer or mesh filter: the graph is not drawn.")]
    [InlineData("no renderer", "[Graph] 'Creator' has no mesh renderer or mesh filter: the graph is not drawn.")]
    [InlineData("zero scale", "[Graph] 'Creator' has a zero scale: the graph mesh is not rebuilt.")]
    public void A_creator_that_cannot_draw_keeps_the_mesh_it_had_and_says_why(string fault, string warning)
    {
        SceneObject creatorObject = _world.Runtime.CreateObject("Creator");
        // Each row breaks exactly one thing, so the single expected warning can only come from
        // that fault.
        MeshFilter? filter = fault == "no filter" ? null : creatorObject.AddComponent<MeshFilter>();
        if (fault != "no renderer")
        {
            creatorObject.AddComponent<MeshRenderer>();
        }

        // A known mesh put in place beforehand, so the test can tell whether Init replaced it.
        var before = new Mesh();
        if (filter is not null)
        {
            filter.Mesh = before;
        }

        // A zero scale cannot be inverted, so world points have no local counterpart to store as
        // vertices.
        creatorObject.Transform.LocalScale = fault == "zero scale" ? Vector3.Zero : Vector3.One;
        using LogCapture capture = LogCapture.Begin();

        creatorObject.AddComponent<MeshCreator>().Init([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);

        Assert.Equal([warning], capture.Messages);
        Assert.Same(filter is null ? null : before, filter?.Mesh);
        // A null list is a caller's mistake and throws, even on a creator that could only have
        // warned.
        Assert.Throws<ArgumentNullException>(() => creatorObject.GetComponent<MeshCreator>()!.Init(null!));
    }

    [Fact]
    public void A_graph_loaded_while_its_page_is_still_hidden_is_placed()
    {
        var graph = new GraphFixture(_world);
        // Here the graph is hidden after it was created, so the controller already has its parts
        // and Load still places the points.
        graph.GraphObject.SetActive(false);
        SetAnswers(2, 1, 1);

        graph.Controller!.Load();

        AssertNear(graph.Markers["derma 2"].Position, graph.Points[0].Position);
    }

    /// <summary>
    /// A fan of n points has n - 2 triangles, each made of point 0 and two neighbours. Five points
    /// give 0-1-2, 0-2-3 and 0-3-4, nine indices in all.
    /// </summary>
    public static TheoryData<int, int[]> Fans => new()
    {
        { 2, [] },
        { 3, [0, 1, 2] },
        { 4, [0, 1, 2, 0, 2, 3] },
        { 5, [0, 1, 2, 0, 2, 3, 0, 3, 4] },
        { 7, [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void A_fan_around_the_first_point_lands_on_the_points_under_a_moved_scaled_turned_parent(int count, int[] triangles)
    {
        var graph = new GraphFixture(_world);
        // The points lie on a parabola, for example (40, 25) and (80, 100), so no three are in
        // line and no triangle collapses.
        Vector3[] points = [.. Enumerable.Range(0, count).Select(i => new Vector3(40f * i, 25f * i * i, 1f))];
        using LogCapture capture = LogCapture.Begin();

        graph.Renderer.GetComponent<MeshCreator>()!.Init(points);

        // Also covers the row with two points: it yields no triangle, yet must not warn.
        Assert.Empty(capture.Lines);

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

        // Unlike a creator that cannot draw, this one still gets a new mesh, holding the one
        // vertex.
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
        // The baseline is taken before the offset changes, with the same answers, so the offset is
        // the only difference between the two loads.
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

        // Compares the reference: with no points the mesh object itself must stay, not be swapped
        // for an empty one.
        Assert.Same(before, graph.Filter.Mesh);
    }

    /// <summary>
    /// Takes plain integers so that rows can pass answers no score map lists, such as -1.
    /// </summary>
    private static void SetAnswers(int dermal, int bone, int tissue)
    {
        Database.dermalAging = dermal;
        Database.boneAging = bone;
        Database.tissueAging = tissue;
    }

    /// <summary>
    /// Allows a distance of 0.001, since going through a 30 degree turn and a scale and back leaves
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
