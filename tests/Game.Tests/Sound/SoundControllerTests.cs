/*
 * Drives the sound controller inside a headless GameWorld and checks which channels play, mute,
 * fade or restart. Each test builds its own world, either through WithSound (data manager and
 * sound only) or AddGameplay (the whole gameplay scene), then calls the controller or the game and
 * steps frames of 1/60 s. Results are read from the three audio channels, the runtime's voice
 * count and the recorded log, so the clip lengths set in GameWorld.AddSound decide how far a test
 * may step.
 */
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Sound;

/// <summary>
/// Building or disposing a GameWorld resets class-wide values, so xUnit must not run these tests in
/// parallel with others that use one; sharing a collection ensures that.
/// </summary>
[Collection("launcher")]
public class SoundControllerTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. A null stored text leaves nothing
    /// saved.
    /// </summary>
    private static GameWorld WithSound(string? stored = null)
    {
        var world = new GameWorld();
        world.AddDataManager(stored);
        world.AddSound();
        world.Tick();
        return world;
    }

    /// <summary>
    /// A world from WithSound starts at zero voices, so the count reflects just the effects a test
    /// starts.
    /// </summary>
    private static int Voices(GameWorld world) => world.Runtime.Audio.ActiveVoices;

    [Fact]
    public void Gameplay_music_runs_on_from_level_to_level_and_home_starts_its_music_from_the_beginning()
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        var game = world.AddGameplay(stored: """{"hightestLevel":3,"showHintlevel1":true,"showHintlevel2":true,"showHintlevel3":true}""");
        world.Tick();
        var music = world.Sound!.music!;
        Assert.Equal("home", music.Clip!.Name);

        game.LoadLevel(1);
        world.Run(1f);
        Assert.Equal("gameplay", music.Clip!.Name);
        game.LoadLevel(2);
        world.Run(0.5f);
        game.RePlayBtn();
        world.Run(0.5f);
        // 1 + 0.5 + 0.5 s add up only if neither the second load nor the replay restarts the clip;
        // its 5 s length rules out wrapping.
        Assert.Equal(2f, music.PlaybackSeconds, 1);

        game.BackHome();
        world.Tick();
        Assert.Equal("home", music.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.PlaybackSeconds, 0f, 0.05f);
    }

    [Fact]
    public void With_effects_switched_off_a_sound_is_still_logged_but_its_channels_are_muted()
    {
        using var world = WithSound("""{"offsound":true}""");
        var sound = world.Sound!;
        sound.ChangeSettingMusic();
        sound.ChangeSettingSound();

        sound.PlaySound(3);

        Assert.True(world.Log.HasError("name sound: fx3index: 3"));
        Assert.True(sound.sound!.Mute);
        Assert.True(sound.playmode!.Mute);
        Assert.False(sound.music!.Mute);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void An_effect_outside_the_list_plays_and_logs_nothing(int index)
    {
        using var world = WithSound();

        world.Sound!.PlaySound(index);

        Assert.DoesNotContain(world.Log.Errors, e => e.StartsWith("name sound"));
        Assert.Equal(0, Voices(world));
    }

    [Fact]
    public void A_drawing_sound_waits_for_a_drag_sound_on_the_play_channel_to_end()
    {
        using var world = WithSound();
        var sound = world.Sound!;
        sound.playSoundDrag(true);

        sound.PlaySoundDraw(true);
        world.Tick();
        Assert.Equal(1, Voices(world));

        // The dragTrue clip lasts 1 s, so 63 more frames outlast it and free the channel.
        world.Run(1.05f);
        Assert.False(sound.playmode!.IsPlaying);
        sound.PlaySoundDraw(true);
        world.Tick();
        Assert.True(sound.playmode.IsPlaying);

        sound.PlaySoundDraw(false);
        Assert.False(sound.playmode.IsPlaying);
    }

    [Fact]
    public void A_drag_sound_plays_over_a_running_motion_sound_and_repeats_of_the_motion_do_not_pile_up()
    {
        using var world = WithSound();
        var sound = world.Sound!;

        // Five frames take about 0.083 s, within the 0.2 s erase clip, so the first sound is still
        // running at each repeat.
        for (int i = 0; i < 5; i++)
        {
            sound.PlaySoundErase(true);
            world.Tick();
        }
        Assert.Equal(1, Voices(world));

        sound.playSoundDrag(false);
        world.Tick();
        Assert.Equal(2, Voices(world));
    }

    [Fact]
    public void A_level_load_silences_every_effect_still_sounding()
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        var game = world.AddGameplay(stored: """{"showHintlevel1":true}""");
        world.Tick();
        world.Sound!.playSoundDrag(true);
        world.Sound.PlaySound(2);
        // One frame only: fx2 lasts 0.05 s, about three frames, and would otherwise end by itself
        // before the load.
        world.Tick();

        game.LoadLevel(1);

        Assert.False(world.Sound.playmode!.IsPlaying);
        Assert.False(world.Sound.sound!.IsPlaying);
    }

    [Theory]
    [InlineData(true, 5.3f)]
    [InlineData(false, 2.83f)]
    public void Music_fades_out_for_the_finish_and_returns_after_its_pause(bool isWin, float pause)
    {
        using var world = WithSound();
        var music = world.Sound!.music!;

        world.Sound.OFFmusicAsFinish(isWin);
        // Brackets the return: for a win, volume is still 0 at 5.2 s and back to 1 by 5.4 s.
        world.Run(pause - 0.1f);
        Assert.Equal(0f, music.Volume);
        world.Run(0.2f);
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void A_second_sound_controller_removes_itself()
    {
        using var world = WithSound();
        var first = world.Sound!;
        var second = world.Make("SoundController2", go => go.AddComponent<SoundController>()).GetComponent<SoundController>()!;
        world.Tick();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, SoundController.instance);
    }
}
