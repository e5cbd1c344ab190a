/*
 * Checks the text DateTexts makes of a moment and how it takes the weekday out of a culture's long
 * date pattern. The first test formats a fixed moment with the system's culture data; the second
 * sets hand-written patterns on a culture of its own, so it does not hang on that data.
 */
using System.Globalization;
using Kestrane.Desktop.Scenes.Assessment;

namespace Kestrane.Desktop.Tests.Results;

/// <summary>The report's date and time in each shipped language, as the culture data of the system's ICU writes it.</summary>
public sealed class DateTextsTests
{
    [Theory]
    [InlineData("en", "January 3, 2027, 14:05")]
    [InlineData("it", "3 gennaio 2027, 14:05")]
    [InlineData("de", "3. Januar 2027, 14:05")]
    [InlineData("fr", "3 janvier 2027, 14:05")]
    [InlineData("es", "3 de enero de 2027, 14:05")]
    [InlineData("ar", "3 يناير 2027، 14:05")]
    public void A_date_is_day_month_and_year_in_the_languages_own_form_with_the_time_on_the_24_hour_clock(string language, string expected)
    {
        // Hour 14 tells a 24-hour clock from a 12-hour one, and the one-digit day shows that no
        // zero is put in front.
        string text = DateTexts.DateAndTime(new DateTime(2027, 1, 3, 14, 5, 0), CultureInfo.GetCultureInfo(language));

        Assert.Equal(expected, text);
    }

    /// <summary>
    /// A pattern with no comma beside its weekday, or no weekday, falls back to ", ".
    /// </summary>
    [Theory]
    [InlineData("dddd, d. MMMM yyyy", "d. MMMM yyyy", ", ")]
    [InlineData("dddd d MMMM yyyy", "d MMMM yyyy", ", ")]
    [InlineData("dddd، d MMMM yyyy", "d MMMM yyyy", "، ")]
    [InlineData("d 'de' MMMM 'de' yyyy, dddd", "d 'de' MMMM 'de' yyyy", ", ")]
    [InlineData("ddd d MMM yyyy", "d MMM yyyy", ", ")]
    [InlineData("yyyy MMMM d", "yyyy MMMM d", ", ")]
    public void The_weekday_goes_from_either_end_of_the_long_date_and_lends_its_comma(string longDate, string date, string join)
    {
        // The invariant culture is read-only, so the pattern can only be set on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.LongDatePattern = longDate;

        Assert.Equal((date, join), DateTexts.Patterns(culture));
    }
}
