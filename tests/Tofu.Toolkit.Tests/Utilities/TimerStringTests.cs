/*
 * Checks two extension methods that turn seconds into clock text, one for countdowns and one that
 * drops whole days.
 */
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Utilities;

public class TimerStringTests
{
    /// <summary>
    /// The extra second is added after the split and not carried: 59.5 has 59 whole seconds and
    /// reads "60", not "1:00".
    /// </summary>
    [Theory]
    [InlineData(3725d, "1:02:06")]
    [InlineData(59.5d, "60")]
    [InlineData(125d, "2:06")]
    [InlineData(0d, "1")]
    [InlineData(-5d, "1")]
    [InlineData(86400d, "24:00:01")]
    [InlineData(90061d, "25:01:02")]
    [InlineData(double.NaN, "1")]
    public void The_countdown_form_counts_days_as_hours_and_shows_the_seconds_one_up(double seconds, string text) =>
        Assert.Equal(text, seconds.ToCountdownString());

    [Theory]
    [InlineData(5d, "05")]
    [InlineData(65d, "01:05")]
    [InlineData(3725d, "01:02:05")]
    [InlineData(90061d, "01:01:01")]
    [InlineData(-1d, "00")]
    public void The_short_form_shows_two_digit_parts_and_the_hours_of_the_day(double seconds, string text) =>
        Assert.Equal(text, seconds.ToTimerString());
}
