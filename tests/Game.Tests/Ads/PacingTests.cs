/*
 * Checks when a win or a return home asks for an interstitial, using a stub that counts requests
 * and never shows or closes an ad. Game builds the world for a given highest level and ad setting;
 * each test then moves the virtual clock and triggers the event. Because no ad ever closes, an
 * interstitial that was asked for leaves the win or home screen hidden.
 */
using LittleFixes.Engine;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Ads;

[Collection("launcher")]
public class PacingTests
{
    private sealed class CountingInterstitials : IInterstitialAds
    {
        public int Asked;
        public void TestWaitShowInter() => Asked++;
    }

    /// <summary>
    /// The world is handed over undisposed, so each caller holds it in a using. The stub is put in
    /// place before the first Tick.
    /// </summary>
    private static (GameWorld, VirtualWallClock, CountingInterstitials) Game(bool offAds, int highest)
    {
        var world = new GameWorld();
        var clock = new VirtualWallClock(new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        world.Runtime.Clock = clock;
        LevelFiles.WriteThreeTapLevels(world);
        var ads = new CountingInterstitials();
        var game = world.AddGameplay(totalLevel: 3, stored: $$"""{"hightestLevel":{{highest}},"currentLevel":1,"showHintlevel1":true}""", offAds: offAds);
        game.interstitialAds = ads;
        world.Tick();
        game.LoadLevel(1);
        world.Tick();
        return (world, clock, ads);
    }

    /// <summary>
    /// Each refused row changes one thing from the row that asks (false, 3, 30): the level, the
    /// wait or offAds.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 30, false)]
    [InlineData(false, 3, 30, true)]
    [InlineData(false, 3, 25, false)]
    [InlineData(true, 3, 30, false)]
    public void A_win_asks_for_an_interstitial_from_level_three_once_the_interval_has_passed(bool offAds, int highest, double seconds, bool asked)
    {
        var (world, clock, ads) = Game(offAds, highest);
        using var _ = world;
        clock.Advance(seconds);

        world.Game!.CheckShowResult();
        world.Run(0.45f);

        Assert.Equal(asked ? 1 : 0, ads.Asked);
        Assert.Equal(!asked, world.Win.ActiveSelf);
    }

    [Theory]
    [InlineData(4, 30, false)]
    [InlineData(5, 30, true)]
    [InlineData(5, 10, false)]
    public void Home_asks_for_an_interstitial_from_level_five_once_the_interval_has_passed(int highest, double seconds, bool asked)
    {
        var (world, clock, ads) = Game(false, highest);
        using var _ = world;
        clock.Advance(seconds);

        world.Game!.BackHome();

        Assert.Equal(asked ? 1 : 0, ads.Asked);
        Assert.Equal(!asked, world.Home.ActiveSelf);
    }

    [Fact]
    public void A_pending_home_action_is_kept_when_a_win_asks_again()
    {
        var (world, clock, ads) = Game(false, 5);
        using var _ = world;
        clock.Advance(30);

        world.Game!.BackHome();
        world.Game.CheckShowResult();

        Assert.Equal(2, ads.Asked);
        // The second request reaches the stub but must not overwrite what is pending, so the
        // action stays backHome and the win does not replace it.
        Assert.True(world.Game.currentState.isSet);
        Assert.Equal(Action_Affter_OffInter.backHome, world.Game.currentState.action);
    }
}
