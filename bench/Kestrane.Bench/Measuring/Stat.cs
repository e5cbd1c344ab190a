/*
 * Reduces repeated measurements to a median, a range and a run count, and renders them with a unit
 * for printing.
 */
using System.Globalization;

namespace Kestrane.Bench.Measuring;

/// <summary>Median and range of repeated runs: the median is what rows compare, the range says how noisy it was.</summary>
internal readonly record struct Stat(double Median, double Min, double Max, int Runs)
{
    public static Stat From(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0)
        {
            return new Stat(double.NaN, double.NaN, double.NaN, 0);
        }

        double[] sorted = [.. values.Order()];
        int mid = sorted.Length / 2;
        // An even count averages the two middle values: 1, 2, 4, 10 gives (2 + 4) / 2 = 3.
        double median = sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        return new Stat(median, sorted[0], sorted[^1], sorted.Length);
    }

    public static Stat Single(double value) => new(value, value, value, 1);

    public string Format(string unit)
    {
        // A default Stat has zero runs too, so it also prints n/a.
        if (Runs == 0)
        {
            return "n/a";
        }

        string m = Number(Median);
        return Runs == 1 || Min == Max ? $"{m} {unit}" : $"{m} {unit} ({Number(Min)}–{Number(Max)}, n={Runs})";
    }

    /// <summary>
    /// Whole values and magnitudes from 100 up print without decimals, others with at most two:
    /// 123.4 gives 123, 3.14159 gives 3.14.
    /// </summary>
    private static string Number(double value) =>
        Math.Abs(value) >= 100 || value == Math.Floor(value)
            ? value.ToString("0", CultureInfo.InvariantCulture)
            : value.ToString("0.##", CultureInfo.InvariantCulture);
}
