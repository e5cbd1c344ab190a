/*
 * Sorts the bytes of the published app's folder and of its bare program's folder by kind of file,
 * then appends two rows to the results: the whole folder and the binary alone. Run picks the
 * shipped variant, Folder.Of walks each tree once, and the sums go into the rows and their notes.
 * Both folders must already be on disk, since nothing is built here. The verdict rests on debug
 * symbols alone; sizes are reported without a limit.
 */
using System.Globalization;
using Kestrane.Bench.Measuring;

namespace Kestrane.Bench.Suites;

/// <summary>
/// The shipped folder on disk (what scripts/run publishes) against the bare program's folder built the same way, with
/// what it is made of: the binary, the native libraries beside it, the assets. The goal is that the folder holds no
/// debug symbols (native .dbg or managed .pdb). The bare folder is counted without its symbols, which its build leaves
/// in place, so the two sides count the same kind of files.
/// </summary>
internal static class ShippedSizeSuite
{
    private const double Megabyte = 1024 * 1024;

    public static void Run(IReadOnlyList<(string Name, string Executable)> variants, IReadOnlyDictionary<string, string> variantBaselines, string results)
    {
        (string Name, string Executable) shipped = variants.FirstOrDefault(v => v.Name == StartupSuite.ShippedVariant);
        // With no matching variant FirstOrDefault yields a tuple of nulls, so Executable can be
        // null despite its type. Testing it first also keeps a null key from TryGetValue, which
        // would throw.
        if (shipped.Executable is null || !variantBaselines.TryGetValue(shipped.Name, out string? bare))
        {
            Console.Error.WriteLine($"  no '{StartupSuite.ShippedVariant}' variant with its bare program: the size rows are left out.");
            return;
        }

        Folder app = Folder.Of(shipped.Executable), baseline = Folder.Of(bare);
        // For an executable in out/aot this looks for out/aot-symbols. That folder lies outside
        // the walked tree, so its bytes appear in the note only and affect neither the total nor
        // the verdict.
        string symbolsBeside = Directory.Exists(Path.GetDirectoryName(shipped.Executable) + "-symbols")
            ? $"; {Mb(Folder.BytesIn(Path.GetDirectoryName(shipped.Executable) + "-symbols"))} of symbols kept beside it in its -symbols folder"
            : string.Empty;
        string breakdown = $"binary {Mb(app.Binary)}, native libraries {Mb(app.NativeLibraries)} ({app.LibraryList}), assets {Mb(app.Assets)}, other {Mb(app.Other)}, debug symbols {Mb(app.Symbols)}{symbolsBeside}";
        // The app's total keeps any symbols, so a stray .pdb both raises the figure and fails the
        // row.
        ResultsFile.Append(results, new ResultRow(
            $"Shipped folder on disk, {shipped.Name}", "MiB", Stat.Single(app.Total / Megabyte), "bare raylib program's folder, built the same way, without its symbols", Stat.Single((baseline.Total - baseline.Symbols) / Megabyte),
            "no debug symbols", null, app.Symbols == 0, breakdown));
        ResultsFile.Append(results, new ResultRow(
            $"Shipped binary, {shipped.Name}", "MiB", Stat.Single(app.Binary / Megabyte), "bare raylib program's binary", Stat.Single(baseline.Binary / Megabyte),
            "information", null, null, $"the bare folder: binary {Mb(baseline.Binary)}, native libraries {Mb(baseline.NativeLibraries)} ({baseline.LibraryList})"));
    }

    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / Megabyte:0.0} MiB");

    /// <summary>A published folder's bytes by kind.</summary>
    private sealed record Folder(long Binary, long NativeLibraries, string LibraryList, long Assets, long Symbols, long Other, long Total)
    {
        public static Folder Of(string executable)
        {
            string root = Path.GetDirectoryName(executable)!;
            long binary = new FileInfo(executable).Length, libraries = 0, assets = 0, symbols = 0, other = 0;
            var list = new List<string>();
            foreach (FileInfo file in new DirectoryInfo(root).EnumerateFiles("*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, file.FullName);
                // The binary's length is already taken above. The match is on the exact full path,
                // so the executable must be given as an absolute path, or it would be counted
                // again under other.
                if (file.FullName == executable)
                {
                    continue;
                }

                // The first matching branch wins, so each file is counted once. Symbols come first
                // because libx.so.dbg also contains ".so." and would otherwise pass for a library.
                if (file.Extension is ".dbg" or ".pdb")
                {
                    symbols += file.Length;
                }
                else if (file.Name.EndsWith(".so", StringComparison.Ordinal) || file.Name.Contains(".so.", StringComparison.Ordinal))
                {
                    libraries += file.Length;
                    list.Add(string.Create(CultureInfo.InvariantCulture, $"{file.Name} {file.Length / Megabyte:0.0}"));
                }
                else if (relative.StartsWith("Assets" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    assets += file.Length;
                }
                else
                {
                    other += file.Length;
                }
            }

            // Enumeration order is not guaranteed; sorting keeps the note comparable between runs.
            list.Sort(StringComparer.Ordinal);
            return new Folder(binary, libraries, list.Count == 0 ? "none" : string.Join(", ", list), assets, symbols, other, binary + libraries + assets + symbols + other);
        }

        /// <summary>
        /// Throws if the folder is missing, so Run checks that it exists first.
        /// </summary>
        public static long BytesIn(string folder) =>
            new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
    }
}
