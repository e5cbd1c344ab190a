using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Results;

/// <summary>On the results page: each time it shows, the report is prepared for a save (<see cref="ReportSavePicture.Prepare"/>).</summary>
public sealed class ReportPrepareOnShow : Component
{
    internal ReportSavePicture? _report;

    protected override void OnEnabled()
    {
        if (_report.IsLive())
        {
            _report!.Prepare();
        }
    }
}
