using Tillmora.Catalogue;
using Tillmora.Features.Events;
using Tillmora.Features.World;
using Tillmora.Tests.Features.World;

namespace Tillmora.Tests.Features.Events;

public class EventWindowTests
{
    [Theory]
    [InlineData(DayOfWeek.Monday, "USA")]
    [InlineData(DayOfWeek.Tuesday, "USA Japan")]
    [InlineData(DayOfWeek.Wednesday, "USA Japan Italy")]
    [InlineData(DayOfWeek.Thursday, "USA Russia Japan Italy")]
    [InlineData(DayOfWeek.Friday, "Russia Japan Italy")]
    [InlineData(DayOfWeek.Saturday, "Russia Italy")]
    [InlineData(DayOfWeek.Sunday, "Russia")]
    public void Each_day_of_the_week_opens_the_countries_of_its_window(DayOfWeek day, string open)
    {
        // the second week of March 2026 starts on Monday the 9th
        var noon = new DateTime(2026, 3, 9, 12, 0, 0, DateTimeKind.Utc).AddDays(((int)day + 6) % 7);
        Assert.Equal(day, noon.DayOfWeek);
        Assert.Equal(open, string.Join(" ", CountryNames.All.Where(c => EventWindow.IsOpen(c, noon))));
        Assert.False(EventWindow.IsOpen(CountryNames.Vietnam, noon));
    }

    [Theory]
    [InlineData(36 * 3600, "1d 12h")]
    [InlineData(24 * 3600, "1d 00h")]
    [InlineData(12 * 3600, "12h 00m")]
    [InlineData((5 * 3600) + (7 * 60) + 59, "05h 07m")]
    [InlineData(3600, "01h 00m")]
    [InlineData((9 * 60) + 30, "09m")]
    [InlineData(60, "01m")]
    [InlineData(59, "<1m")]
    [InlineData(-5, "<1m")]
    public void Countdowns_read_days_and_hours_then_hours_and_minutes_then_minutes(double seconds, string text) =>
        Assert.Equal(text, EventWindow.CountdownText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_tiles_follow_the_window_across_a_utc_midnight_and_the_end_of_the_week()
    {
        using var rig = new CountriesRig();
        var world = rig.OpenWorldMap();
        var usa = world.AreaOf(CountryNames.USA)!;
        var russia = world.AreaOf(CountryNames.Russia)!;
        var home = world.AreaOf(CountryNames.Vietnam)!;

        // Wednesday noon: the USA is a day and a half from its end, Russia half a day from its start
        At(rig, new DateTime(2026, 3, 11, 12, 0, 0, DateTimeKind.Utc));
        Assert.True(usa.state);
        Assert.Equal("1d 12h", usa.openCountdownText.Text);
        Assert.True(usa.openStateObj.ActiveSelf);
        Assert.False(russia.state);
        Assert.Equal("12h 00m", russia.lockedCountdownText.Text);
        Assert.True(russia.lockedStateObj.ActiveSelf);
        Assert.True(home.state);

        // Thursday, seconds before midnight: the USA's last minute; Russia has opened for four days
        At(rig, new DateTime(2026, 3, 12, 23, 59, 55, DateTimeKind.Utc));
        Assert.Equal("<1m", usa.openCountdownText.Text);
        Assert.True(usa.playButton.Interactable);
        Assert.True(russia.state);
        Assert.Equal("3d 00h", russia.openCountdownText.Text);

        // the tile looks at the clock every ten seconds: past midnight the USA closes until Monday
        rig.Host.Seconds(Area.StepSeconds + 1);
        Assert.Equal(DayOfWeek.Friday, rig.F.Clock.UtcNow.DayOfWeek);
        Assert.False(usa.state);
        Assert.True(usa.lockedStateObj.ActiveSelf);
        Assert.Equal("2d 23h", usa.lockedCountdownText.Text);
        Assert.False(usa.playButton.Interactable);

        // Sunday, the end of the week: Russia's last day; past midnight it closes and the USA opens
        At(rig, new DateTime(2026, 3, 15, 23, 59, 55, DateTimeKind.Utc));
        Assert.True(russia.state);
        Assert.Equal(new DateTime(2026, 3, 16, 0, 0, 0, DateTimeKind.Utc), russia.endTime);
        Assert.False(usa.state);
        Assert.Equal("<1m", usa.lockedCountdownText.Text);
        rig.Host.Seconds(Area.StepSeconds + 1);
        Assert.Equal(DayOfWeek.Monday, rig.F.Clock.UtcNow.DayOfWeek);
        Assert.False(russia.state);
        Assert.Equal("2d 23h", russia.lockedCountdownText.Text);
        Assert.True(usa.state);
        Assert.Equal("3d 23h", usa.openCountdownText.Text);
        Assert.True(home.state);
    }

    /// <summary>Sets the clock and has every tile look at it.</summary>
    private static void At(CountriesRig rig, DateTime utc)
    {
        rig.F.Clock.Set(utc);
        foreach (var country in CountryNames.All)
        {
            rig.World.ChangeAreaState(country);
        }
    }
}
