using Kestrane.Assessment.Network;

namespace Kestrane.Assessment.Tests.Network;

public sealed class RetryAfterTests
{
    private static readonly DateTimeOffset now = new(2027, 1, 3, 18, 0, 0, TimeSpan.Zero);

    public static TheoryData<string?, string?, double?> Answers => new()
    {
        { "30", null, 30 },
        { "0", null, 0 },
        { "600", null, 600 },
        { "601", null, 600 },                                     // the cap
        { "99999999999999999999999", null, 600 },                 // too long for a number, past the cap all the same
        { "Sun, 03 Jan 2027 18:00:30 GMT", null, 30 },            // a date, from this machine's clock
        { "Sun, 03 Jan 2027 17:00:30 GMT", "Sun, 03 Jan 2027 17:00:00 GMT", 30 }, // from the answer's Date: that clock is an hour behind
        { "Sunday, 03-Jan-27 18:00:30 GMT", null, 30 },           // the obsolete date forms count too
        { "Sun Jan  3 18:00:30 2027", null, 30 },
        { "Sun, 03 Jan 2027 17:59:00 GMT", null, 0 },             // passed
        { "Sun, 03 Jan 2027 19:00:00 GMT", null, 600 },
        { "Sun, 03 Jan 2027 18:00:30 GMT", "not a date", 30 },    // a Date it cannot read is left out
        { "-5", null, null },
        { "1.5", null, null },
        { "soon", null, null },
        { "", null, null },
        { null, "Sun, 03 Jan 2027 18:00:00 GMT", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_pause_asked_for_is_read_in_seconds_or_as_a_date_and_capped_at_ten_minutes(string? retryAfter, string? date, double? seconds)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (retryAfter is not null)
        {
            headers["retry-after"] = retryAfter;
        }

        if (date is not null)
        {
            headers["Date"] = date;
        }

        Assert.Equal(seconds, RetryAfter.Read(headers, now)?.TotalSeconds);
    }
}
