using System.Diagnostics;
using System.Text;

namespace Kestrane.Desktop.Tests.Results;

/// <summary>The Debian PDF tools (poppler-utils, qpdf) a reader's side of a PDF is checked with; scripts/test installs them.</summary>
internal static class PdfTools
{
    /// <summary>Runs <paramref name="tool"/> and returns its standard output; fails the test when it exits non-zero.</summary>
    public static string Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail($"'{tool}' is missing: install poppler-utils and qpdf (scripts/test does).");
            throw;
        }

        using (process)
        {
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', arguments)} exited {process.ExitCode}: {error}");
            return output.Result;
        }
    }

    /// <summary>
    /// The document's text as pdftotext reads it, in compatibility form (joined Arabic forms become their letters),
    /// without direction marks, and with every run of white space one space.
    /// </summary>
    public static string Text(string pdf, params string[] options) => Flat(Run("pdftotext", [.. options, pdf, "-"]));

    public static string Flat(string text) => string.Join(
        ' ',
        new string([.. text.Normalize(NormalizationForm.FormKC).Where(c => c is not ('\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069')))])
            .Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The rows of pdffonts: name, type, encoding, embedded, subset.</summary>
    public static List<(string Name, bool Embedded, bool Subset)> Fonts(string pdf)
    {
        var fonts = new List<(string, bool, bool)>();
        foreach (string line in Run("pdffonts", pdf).Split('\n').Skip(2).Where(l => l.Trim().Length > 0))
        {
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // name type [type…] encoding emb sub uni object ID: the flags stand fifth to third from the end.
            fonts.Add((parts[0], parts[^5] == "yes", parts[^4] == "yes"));
        }

        return fonts;
    }

    /// <summary>The rows of pdfimages -list: page and encoding.</summary>
    public static List<(int Page, string Encoding)> Images(string pdf) =>
        [.. Run("pdfimages", "-list", pdf).Split('\n').Skip(2).Where(l => l.Trim().Length > 0)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), p[8]))];

    public static int Pages(string pdf)
    {
        string line = Run("pdfinfo", pdf).Split('\n').First(l => l.StartsWith("Pages:", StringComparison.Ordinal));
        return int.Parse(line["Pages:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
