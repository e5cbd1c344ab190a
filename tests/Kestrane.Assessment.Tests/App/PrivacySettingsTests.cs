/*
 * Checks that PrivacySettings.Check lets a usable idle time through, which IdleSeconds then gives
 * as minutes times 60, and that it throws a SettingsFileException for a negative or non-finite
 * one.
 */
using Kestrane.Assessment.App;
using Kestrane.Engine.Assets;

namespace Kestrane.Assessment.Tests.App;

/// <summary>The idle time before the "Still there?" prompt, in minutes; 0 switches it off.</summary>
public sealed class PrivacySettingsTests
{
    /// <summary>
    /// Check must not throw here; 0.5 minutes becomes 30 seconds, and 0 is valid and stays 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 300f)]
    [InlineData(0.5f, 30f)]
    [InlineData(0f, 0f)]
    public void A_time_that_can_be_waited_is_kept_and_given_in_seconds(float minutes, float seconds)
    {
        var settings = new PrivacySettings { idleMinutes = minutes };

        settings.Check();

        Assert.Equal(seconds, settings.IdleSeconds);
    }

    /// <summary>
    /// NaN needs a case of its own, since a comparison such as "less than 0" is false for it.
    /// </summary>
    [Theory]
    [InlineData(-1f, "-1")]
    [InlineData(-0.01f, "-0.01")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void A_time_no_one_can_wait_is_a_fault_of_the_field_naming_its_value(float minutes, string shown)
    {
        var settings = new PrivacySettings { idleMinutes = minutes };

        SettingsFileException fault = Assert.Throws<SettingsFileException>(settings.Check);

        Assert.Equal("idleMinutes", fault.Field);
        // The value is expected with a decimal point, as in "-0.01".
        Assert.StartsWith($"idleMinutes {shown} is no time to wait", fault.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_default_is_5_minutes() => Assert.Equal(300f, new PrivacySettings().IdleSeconds);
}
