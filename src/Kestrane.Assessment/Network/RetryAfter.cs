using System.Globalization;
using System.Net.Http.Headers;

namespace Kestrane.Assessment.Network;

/// <summary>
/// The pause a service asks for with Retry-After, in seconds or as an HTTP date, capped at <see cref="maxWait"/> so a
/// faulty or hostile answer cannot stop the records for good. A date is measured from the answer's own Date when it
/// has one: a clock of this machine that is off then neither stretches nor cuts the pause.
/// </summary>
internal static class RetryAfter
{
    public static readonly TimeSpan maxWait = TimeSpan.FromMinutes(10);

    /// <summary>The pause asked for, or null when the answer asks for none (no header, or one of neither form).</summary>
    public static TimeSpan? Read(IReadOnlyDictionary<string, string> headers, DateTimeOffset now)
    {
        if (!headers.TryGetValue("Retry-After", out string? value))
        {
            return null;
        }

        value = value.Trim();
        if (value.Length > 0 && value.All(char.IsAsciiDigit))
        {
            // Digits too many for a long are far past the cap too.
            return long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long seconds) && seconds < maxWait.TotalSeconds
                ? TimeSpan.FromSeconds(seconds)
                : maxWait;
        }

        if (!TryReadDate(value, out DateTimeOffset until))
        {
            return null;
        }

        DateTimeOffset from = headers.TryGetValue("Date", out string? sent) && TryReadDate(sent, out DateTimeOffset date) ? date : now;
        return Capped(until - from);
    }

    /// <summary>Within zero and <see cref="maxWait"/>.</summary>
    public static TimeSpan Capped(TimeSpan wait) =>
        wait < TimeSpan.Zero ? TimeSpan.Zero : wait > maxWait ? maxWait : wait;

    // The header parser reads the three forms an HTTP date may take.
    private static bool TryReadDate(string text, out DateTimeOffset date)
    {
        if (RetryConditionHeaderValue.TryParse(text, out RetryConditionHeaderValue? parsed) && parsed.Date is { } found)
        {
            date = found;
            return true;
        }

        date = default;
        return false;
    }
}
