using System.Globalization;

namespace Kestrane.Bench.Measuring;

/// <summary>
/// A process's resident memory as the kernel counts it, read from /proc without touching the process (no collection
/// forced): VmRSS, and of it the anonymous pages (heaps, GC, pictures, GPU copies on the software renderer) against
/// the file-backed ones (code, libraries, mapped files), in MiB.
/// </summary>
internal readonly record struct ResidentMemory(double Resident, double Anonymous)
{
    public double FileBacked => Resident - Anonymous;

    public static ResidentMemory Of(int pid) =>
        new(Kilobytes($"/proc/{pid}/status", "VmRSS:") / 1024.0, Kilobytes($"/proc/{pid}/smaps_rollup", "Anonymous:") / 1024.0);

    private static long Kilobytes(string file, string field)
    {
        foreach (string line in File.ReadLines(file))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException($"{file} has no {field}");
    }
}
