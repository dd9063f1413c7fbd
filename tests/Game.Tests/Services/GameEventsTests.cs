/*
 * Plays a small three-level world and checks which events the game flow sends for one act on level
 * 2. Levels builds the world, lets it start and only then opens the event guard and installs the
 * recorder; the test loads level 2, performs the act, runs the world on and compares the events
 * and DataParam.levelHintOrSkip.
 */
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Services;

/// <summary>Where the game flow reports: a level load, the win panel, the hint button and the level skip.</summary>
[Collection("launcher")]
public sealed class GameEventsTests : IDisposable
{
    private GameWorld? _world;

    public void Dispose()
    {
        _world?.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The flag and the recorder come after the Tick, so nothing sent while the world starts gets
    /// into the expected lines. The world is also kept in _world, for Dispose to release.
    /// </summary>
    private (GameWorld World, RecordingServices Sent) Levels(bool offAds)
    {
        var world = _world = new GameWorld();
        LevelFiles.WriteSkeleton(world);
        for (int k = 1; k <= 3; k++) LevelFiles.WriteLevel(world, k, [new StepRow(""), new StepRow("")], playBegin: false);
        LevelFiles.UseCatalogue(1, 2, 3);
        DataParam.createLevel.version = "ver1.0";
        world.AddGameplay(stored: """{"hightestLevel":3,"showHintlevel1":true,"showHintlevel2":true,"showHintlevel3":true}""", offAds: offAds);
        world.Tick();
        EventController.fireBaseInitDone = true;
        return (world, new RecordingServices().Install());
    }

    private const string Play2 = "A ver1.0_play_level_event play_level_para=play_level_002";

    /// <summary>
    /// With ads on, a hint or a skip is reported and level 2 is kept for the video. With ads off
    /// neither is: the skip goes straight to level 3, and the kept level is 0.
    /// </summary>
    [Theory]
    // ads off, what the player does on level 2, the events sent, the level the video's events will report
    [InlineData(true, "load", Play2, 0)]
    [InlineData(false, "win", Play2 + " | A ver1.0_win_level_event win_level_para=win_level_002 | T af_level_achieved af_level_achieved=", 0)]
    [InlineData(false, "hint", Play2 + " | A game_play game_play_para=hintlevel_click", 2)]
    [InlineData(true, "hint", Play2, 0)]
    [InlineData(false, "skip", Play2 + " | A skip_level_name skip_level_para=skip_level_002", 2)]
    [InlineData(true, "skip", Play2 + " | A ver1.0_play_level_event play_level_para=play_level_003", 0)]
    public void The_flow_reports_where_the_player_acts(bool offAds, string act, string sent, int videoLevel)
    {
        var (world, recorded) = Levels(offAds);
        var game = world.Game!;
        game.LoadLevel(2);
        // "load" has no case, since LoadLevel above is already the whole act.
        switch (act)
        {
            case "win": game.VisibleWin(); break;
            case "hint": game.ShowHint(); break;
            case "skip": game.NextLvVideo(); break;
        }
        // Lets game time pass, so events sent a little after the act are compared too.
        world.Run(0.6f);
        Assert.Equal(sent, string.Join(" | ", recorded.Events));
        Assert.Equal(videoLevel, DataParam.levelHintOrSkip);
    }
}
