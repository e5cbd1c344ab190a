using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kestrane.Testing;

/// <summary>
/// The installed fonts as fontconfig's own command-line tool lists them, so tests of the fallback know, without the
/// code under test, which fonts have a letter; scripts/test installs fontconfig and a small CJK font
/// (fonts-wqy-microhei).
/// </summary>
public static class InstalledFonts
{
    /// <summary>
    /// The files of the installed fonts (of a bold weight, with <paramref name="bold"/>) that have every character of
    /// <paramref name="text"/>; null without fc-list.
    /// </summary>
    public static IReadOnlyList<string>? Covering(string text, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        string charset = string.Join(' ', text.EnumerateRunes().Select(r => r.Value.ToString("x", CultureInfo.InvariantCulture)));
        var start = new ProcessStartInfo("fc-list", [$":charset={charset}" + (bold ? ":weight=bold" : string.Empty), "file"]) { StandardOutputEncoding = Encoding.UTF8 };
        try
        {
            (int exit, string output, _) = ChildProcess.Run(start, TimeSpan.FromMinutes(1));
            // One "path: " line per font.
            return exit != 0 ? null : [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Trim().TrimEnd(':'))];
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
