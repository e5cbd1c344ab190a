namespace Kestrane.Bench.Measuring;

/// <summary>
/// One row of the table: a figure of the app and the baseline it is compared with, both measured in the same run.
/// <see cref="GoalRatio"/> is the largest acceptable app/baseline ratio (null: no ratio goal); <see cref="Met"/> is
/// the verdict of the row's goal, whatever kind it is.
/// </summary>
internal sealed record ResultRow(
    string Name,
    string Unit,
    Stat App,
    string BaselineName,
    Stat Baseline,
    string Goal,
    double? GoalRatio,
    bool? Met,
    string Note = "")
{
    public double Ratio => Baseline.Median == 0 ? double.NaN : App.Median / Baseline.Median;
}
