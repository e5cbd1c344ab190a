using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrane.Desktop.Scenes.Assessment;

/// <summary>
/// A date and time as each language writes it: the culture's long date without its weekday ("3. Januar 2027",
/// "3 de enero de 2027"), then the time on the 24-hour clock, joined by the culture's own comma.
/// </summary>
internal static partial class DateTexts
{
    /// <summary>Used where the culture's long date has no punctuation after its weekday to lend (Italian, French).</summary>
    private const string DefaultJoin = ", ";

    private static readonly ConcurrentDictionary<string, (string Date, string Join)> byLongDate = new(StringComparer.Ordinal);

    public static string DateAndTime(DateTime time, CultureInfo culture)
    {
        (string date, string join) = Patterns(culture);
        return time.ToString(date, culture) + join + time.ToString("HH:mm", culture);
    }

    /// <summary>The culture's long date pattern without its weekday, and the text that joined the weekday to the rest.</summary>
    internal static (string Date, string Join) Patterns(CultureInfo culture) =>
        byLongDate.GetOrAdd(culture.DateTimeFormat.LongDatePattern, Split);

    private static (string Date, string Join) Split(string longDate)
    {
        Match match = LeadingWeekday().Match(longDate);
        if (!match.Success)
        {
            match = TrailingWeekday().Match(longDate);
        }

        if (!match.Success)
        {
            return (longDate, DefaultJoin);
        }

        string separator = match.Groups["separator"].Value.Trim();
        string date = longDate.Remove(match.Index, match.Length);
        return (date, separator.Length == 0 ? DefaultJoin : separator + " ");
    }

    // The weekday ("dddd" or "ddd") and the spaces and punctuation (never a quote) that part it from the date.
    [GeneratedRegex(@"^\s*d{3,4}(?<separator>[\s\p{P}-[']]*)")]
    private static partial Regex LeadingWeekday();

    [GeneratedRegex(@"(?<separator>[\s\p{P}-[']]*)d{3,4}\s*$")]
    private static partial Regex TrailingWeekday();
}
