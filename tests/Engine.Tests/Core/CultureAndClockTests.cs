/*
 * Checks that the engine's number format and its virtual clock do not depend on the machine. The
 * culture test switches cultures on a thread of its own and collects the results for the main
 * thread to assert. The clock test steps a VirtualWallClock by hand and compares exact times.
 */
using System.Globalization;

namespace LittleFixes.Engine.Tests.Core;

public class CultureAndClockTests
{
    [Fact]
    public void The_game_culture_prints_numbers_with_a_decimal_point()
    {
        // A thread of its own, so the culture switch cannot leak into tests running beside this one.
        string? name = null, printed = null, later = null;
        var previousDefault = CultureInfo.DefaultThreadCurrentCulture;
        var previousDefaultUi = CultureInfo.DefaultThreadCurrentUICulture;
        var main = new Thread(() =>
        {
            // German formatting would print "2,5", so the expected "2.5" can only come from the
            // switch that follows.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            EngineCulture.UseGameCulture();
            name = CultureInfo.CurrentUICulture.Name;
            printed = 2.5f.ToString();
            // Started after the switch, so its culture shows that new threads inherit the game's
            // setting too.
            var worker = new Thread(() => later = CultureInfo.CurrentCulture.Name);
            worker.Start();
            worker.Join();
        });
        try
        {
            main.Start();
            main.Join();
        }
        finally
        {
            // These defaults hold for the whole process, so they are put back even if the code
            // above throws.
            CultureInfo.DefaultThreadCurrentCulture = previousDefault;
            CultureInfo.DefaultThreadCurrentUICulture = previousDefaultUi;
        }
        Assert.Equal("en-US", name);
        Assert.Equal("2.5", printed);
        Assert.Equal("en-US", later);
    }

    [Fact]
    public void The_virtual_clock_moves_only_when_advanced_and_does_not_drift()
    {
        var start = new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        var clock = new VirtualWallClock(start, TimeSpan.FromHours(2));
        Assert.Equal(start, clock.UtcNow);
        // A sixtieth of a second is 166666.67 clock ticks. Dropping the fraction at each of the
        // 3600 steps would lose 2400 ticks, and the exact comparison below would fail.
        for (int frame = 0; frame < 60 * 60; frame++) clock.Advance(1.0 / 60);
        Assert.Equal(start.AddMinutes(1), clock.UtcNow);
        Assert.Equal(new DateTime(2025, 3, 1, 11, 1, 0), clock.Now);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-1));
    }
}
