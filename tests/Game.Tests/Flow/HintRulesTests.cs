/*
 * Checks when a player gets help: the automatic hint, the hint button, the level 3 mask and the
 * idle nudge. Levels builds the world from a stored save whose showHintlevel flags, together with
 * DataParam.on_hint_button, decide what LoadLevel sets going. The tests then read hintIsOn on the
 * current step, RequestHint on the level and the state of the mask, cover and button. The mask and
 * the nudge appear only after some time, so the world has to run before they are checked.
 */
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

[Collection("launcher")]
public class HintRulesTests
{
    // Three levels of two taps each; the save says how far the player is and which teaching hints were given.
    private static GameWorld Levels(string stored, bool offAds = true)
    {
        var world = new GameWorld();
        LevelFiles.WriteSkeleton(world);
        // Two steps per level leave one to play after the first is solved, which the tests of
        // later steps rely on.
        for (int k = 1; k <= 3; k++) LevelFiles.WriteLevel(world, k, new[] { new StepRow(""), new StepRow("") }, playBegin: false);
        LevelFiles.UseCatalogue(1, 2, 3);
        world.AddGameplay(stored: stored, offAds: offAds);
        world.Tick();
        return world;
    }

    [Theory]
    // level, hint button on, teaching flags already given, automatic hint, mask, hint button shown
    [InlineData(1, true, false, true, false, true)]
    [InlineData(2, true, false, true, false, true)]
    [InlineData(3, true, false, false, true, true)]
    [InlineData(3, false, false, true, false, false)]
    [InlineData(1, false, false, true, false, false)]
    [InlineData(1, true, true, false, false, true)]
    [InlineData(2, true, true, false, false, true)]
    [InlineData(3, true, true, false, false, true)]
    public void The_first_three_levels_teach_the_hint_once(int n, bool hintButton, bool given, bool autoHint, bool mask, bool buttonShown)
    {
        string flags = given ? "true" : "false";
        using var world = Levels($$"""{"hightestLevel":3,"showHintlevel1":{{flags}},"showHintlevel2":{{flags}},"showHintlevel3":{{flags}}}""");
        // This switch is static and has to be set before LoadLevel. With it on, an untaught level
        // 3 shows the mask; with it off there is no button to point at, so level 3 falls back to
        // the automatic hint.
        DataParam.on_hint_button = hintButton;

        world.Game!.LoadLevel(n);
        world.Run(0.35f);

        var step = world.Game.CurrentObj!;
        Assert.Equal(autoHint, world.Game.currentLevel!.RequestHint);
        Assert.Equal(autoHint, step.hintIsOn);
        Assert.Equal(mask, world.MaskHint.ActiveSelf);
        Assert.Equal(buttonShown, world.BtnHint.ActiveSelf);
        // The flag is stored once the teaching has been shown, even when level 3 only has its mask
        // up and the hint itself has not been taken.
        Assert.True(n switch { 1 => world.Save.showHintlevel1, 2 => world.Save.showHintlevel2, _ => world.Save.showHintlevel3 });
    }

    [Fact]
    public void Level_three_shows_the_cover_at_once_the_mask_later_and_its_hint_is_free()
    {
        // Ads stay on here, so the missing "no rewarded video" entry at the end shows that this
        // hint did not ask for one.
        using var world = Levels("""{"hightestLevel":3}""", offAds: false);
        var game = world.Game!;

        game.LoadLevel(3);
        world.Tick();
        Assert.True(world.Cover.ActiveSelf);
        Assert.False(world.MaskHint.ActiveSelf);

        world.Run(0.3f);
        Assert.True(world.MaskHint.ActiveSelf);
        // While the mask is up the button is moved under it, and ShowHint puts it back under
        // OnPlay.
        Assert.Same(world.MaskHint.Transform, world.BtnHint.Transform.Parent);
        Assert.Equal(1, world.BtnHint.Transform.SiblingIndex);

        game.ShowHint();

        Assert.False(world.MaskHint.ActiveSelf);
        Assert.False(world.Cover.ActiveSelf);
        Assert.Same(world.OnPlay.Transform, world.BtnHint.Transform.Parent);
        Assert.True(game.CurrentObj!.hintIsOn);
        Assert.True(game.currentLevel!.RequestHint);
        Assert.False(world.HintButtonInteractable);
        Assert.DoesNotContain(world.Log.Infos, l => l.StartsWith("no rewarded video"));
    }

    [Fact]
    public void The_mask_closes_the_input_until_the_hint_button_is_pressed()
    {
        using var world = Levels("""{"hightestLevel":3}""");
        world.Game!.LoadLevel(3);
        world.Run(0.35f);
        var step = world.Game.CurrentObj!;

        // A solved step switches its object off, so an object that is still active means the tap
        // did not count. The same tap works once ShowHint has removed the mask.
        world.Tap(System.Numerics.Vector2.Zero);
        Assert.True(step.GameObject.ActiveSelf);

        world.Game.ShowHint();
        world.Tap(System.Numerics.Vector2.Zero);
        Assert.False(step.GameObject.ActiveSelf);
    }

    [Fact]
    public void Once_a_hint_is_granted_every_later_step_shows_its_own_on_its_first_frame()
    {
        using var world = Levels("""{"hightestLevel":3,"showHintlevel1":true,"showHintlevel2":true,"showHintlevel3":true}""");
        var game = world.Game!;
        game.LoadLevel(2);
        world.Tick();
        Assert.False(game.CurrentObj!.hintIsOn);

        game.ShowHint();
        Assert.True(game.CurrentObj!.hintIsOn);
        world.Tap(System.Numerics.Vector2.Zero);
        world.Tick();

        Assert.Equal(2, game.CurrentObj!.indexOrder);
        Assert.True(game.CurrentObj.hintIsOn);
        Assert.True(game.CurrentObj.HintClick!.ActiveSelf);
        Assert.False(world.HintButtonInteractable);

        // The grant belongs to the loaded level, not the save: loading the same level again clears
        // it and makes the button usable.
        game.LoadLevel(2);
        world.Tick();
        Assert.True(world.HintButtonInteractable);
        Assert.False(game.CurrentObj!.hintIsOn);
    }

    [Fact]
    public void The_nudge_starts_after_ten_idle_seconds_not_while_a_hint_shows_and_resets_at_a_solved_step()
    {
        using var world = Levels("""{"hightestLevel":3,"showHintlevel1":true,"showHintlevel2":true,"showHintlevel3":true}""");
        var game = world.Game!;
        game.LoadLevel(1);
        world.Tick();

        // Idle time reaches about 9.8 seconds here and 10.1 after the next run, which puts the
        // ten-second mark between the two checks.
        world.Run(9.8f);
        Assert.False(game.OnProcess_anim);
        world.Run(0.3f);
        Assert.True(game.OnProcess_anim);

        world.Tap(System.Numerics.Vector2.Zero);
        Assert.False(game.OnProcess_anim);
        // countTime counts down, so a value just under 10 means the wait has started over.
        Assert.InRange(game.countTime, 9.9f, 10f);

        // Calls the step's own ShowHint, not the game's. After 12 seconds countTime is still near
        // 10, so a visible hint holds the countdown itself and does not merely suppress the nudge.
        game.CurrentObj!.ShowHint();
        world.Run(12f);
        Assert.False(game.OnProcess_anim);
        Assert.InRange(game.countTime, 9.9f, 10f);
    }
}
