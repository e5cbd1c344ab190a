using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Places the graph's three points (derma, bone, fat) on the markers of their scores and rebuilds the filled shape.
/// A score moves its point only when a marker's key equals it exactly; otherwise the point stays where it was.
/// Refreshed on every entry of its page and before the report picture is taken.
/// </summary>
public sealed class GraphController : SerializedComponent, ILoad
{
    internal Dictionary<float, Transform> _dermaValuePointsMap = [];
    internal Dictionary<float, Transform> _boneValuePointsMap = [];
    internal Dictionary<float, Transform> _fatDermaValuePointsMap = [];

    /// <summary>The movable points: 0 derma, 1 bone, 2 fat.</summary>
    internal Transform[] _points = [];
    internal ResultsCalc? _resultCalc;
    internal DataSpectrumGraphViewer? _viewer;

    private ResultsCalc? ResultCalc
    {
        get
        {
            if (!_resultCalc.IsLive())
            {
                _resultCalc = Runtime.FindFirst<ResultsCalc>();
            }

            return _resultCalc;
        }
    }

    private DataSpectrumGraphViewer? Viewer
    {
        get
        {
            if (!_viewer.IsLive())
            {
                _viewer = GetComponent<DataSpectrumGraphViewer>();
            }

            return _viewer;
        }
    }

    public void Load() => Refresh();

    protected override void OnCreate()
    {
        if (ResultCalc is null || Viewer is null)
        {
            Log.Warning($"[Graph] '{SceneObject.Name}' finds no ResultsCalc or DataSpectrumGraphViewer: the graph is removed.");
            Runtime.Destroy(this);
        }
    }

    private void Refresh()
    {
        // A page is loaded before it opens, so this can run before the component's own creation check.
        if (ResultCalc is null || Viewer is null)
        {
            Log.Warning($"[Graph] '{SceneObject.Name}' finds no ResultsCalc or DataSpectrumGraphViewer: the graph is not refreshed.");
            return;
        }

        SetData();
        Viewer.CreateMeshFromPoints();
    }

    private void SetData()
    {
        ResultsCalc calc = ResultCalc!;
        float derma = calc.GetDermaValue();
        float bone = calc.GetBoneValue();
        float fat = calc.GetFatValue();
        MoveToMarker(0, _dermaValuePointsMap, derma);
        MoveToMarker(1, _boneValuePointsMap, bone);
        MoveToMarker(2, _fatDermaValuePointsMap, fat);
    }

    private void MoveToMarker(int index, Dictionary<float, Transform> markers, float score)
    {
        if (index < _points.Length && _points[index] is { } point && markers.TryGetValue(score, out Transform? marker) && marker is not null)
        {
            point.Position = marker.Position;
        }
    }
}
