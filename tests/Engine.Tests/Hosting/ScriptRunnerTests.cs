/*
 * Runs short scripts on a real headless host and checks what the game saw, frame by frame, through
 * the probe, the state lines, the focus changes and the error text. Each test builds a
 * ScriptedHost, sets up anything else before calling Run, and reads the records afterwards.
 * Expected frame numbers are counted by hand from the frames each command takes, so a change to
 * that cost shifts many of them. The small classes at the end are targets that the call command
 * looks up by name, and their static counters last as long as the test process.
 */
using System.Numerics;
using System.Text.Json;

namespace LittleFixes.Engine.Tests.Hosting;

// Frame 1 is shown before the script starts; each input command takes the frame that delivers it.
public class ScriptRunnerTests
{
    /// <summary>
    /// The frames add up as down on 2, frames 2 on 3 and 4, move on 5 and up on 6, which is also
    /// the last frame of the run.
    /// </summary>
    [Fact]
    public void Screen_pointer_commands_press_hold_and_release_on_their_own_frames()
    {
        using var h = new ScriptedHost("down 100 200\nframes 2\nmove 105 210\nup 110 220");
        Assert.Equal(0, h.Run());
        var p = h.Probe;
        // On the frame of the press the pointer is both pressed and held; on the frame of the
        // release, below, it is no longer held.
        Assert.Equal(new PointerProbe.Seen(2, true, true, false, new Vector2(100, 200), false), p.At(2));
        Assert.True(p.At(3).Held && !p.At(3).Pressed);
        Assert.True(p.At(4).Held);
        Assert.Equal(new Vector2(105, 210), p.At(5).Position);
        Assert.True(p.At(5).Held && !p.At(5).Released);
        Assert.Equal(new PointerProbe.Seen(6, false, false, true, new Vector2(110, 220), false), p.At(6));
        Assert.Equal(6, h.Runtime.Time.FrameCount);
    }

    [Fact]
    public void A_down_and_an_up_on_consecutive_lines_are_a_frame_apart()
    {
        // If both commands were delivered on one frame, the game would see a press and a release
        // together; here they fall on frames 2 and 3.
        using var h = new ScriptedHost("down 10 10\nup 10 10");
        Assert.Equal(0, h.Run());
        Assert.True(h.Probe.At(2).Pressed && !h.Probe.At(2).Released);
        Assert.True(h.Probe.At(3).Released && !h.Probe.At(3).Pressed);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void World_commands_go_through_the_main_camera_at_any_screen_size(int width, int height)
    {
        // A screen 1920 high shows 10 units at 192 pixels each, so world (1, 2) is pixel (540 +
        // 192, 960 - 384) = (732, 576). At 540 by 960 the same point is (366, 288).
        using var h = new ScriptedHost("wdown 1 2\nwmove -1.5 0\nwup -1.5 -4", width, height);
        Assert.Equal(0, h.Run());
        Assert.Equal(h.Screen(1, 2), h.Probe.At(2).Position);
        Assert.True(h.Probe.At(2).Pressed);
        Assert.Equal(h.Screen(-1.5f, 0), h.Probe.At(3).Position);
        Assert.True(h.Probe.At(3).Held);
        Assert.Equal(h.Screen(-1.5f, -4), h.Probe.At(4).Position);
        Assert.True(h.Probe.At(4).Released);
        // The camera's 10 units of height fill the screen, so the ends land on its edges.
        Assert.Equal(new Vector2(width / 2f, height), h.Screen(0, -5));
    }

    [Fact]
    public void Drag_moves_frame_by_frame_at_even_speed_and_releases_at_the_end()
    {
        // Half a second is 30 moving frames: the press is on frame 2, the moves on 3 to 32 and the
        // release on 33.
        using var h = new ScriptedHost("drag 0 0 2 0 0.5");
        Assert.Equal(0, h.Run());
        var frames = h.Probe.Frames;
        var press = Assert.Single(frames, f => f.Pressed);
        var release = Assert.Single(frames, f => f.Released);
        Assert.Equal(2, press.Frame);
        Assert.Equal(h.Screen(0, 0), press.Position);
        // Strictly between press and release, so that neither end is counted among the 30 moves.
        var moves = frames.Where(f => f.Frame > press.Frame && f.Frame < release.Frame).ToList();
        Assert.Equal(30, moves.Count);
        Assert.All(moves, f => Assert.True(f.Held));
        // The whole drag in pixels: 2 units at 192 pixels are 384, or 12.8 a frame. The first move
        // is already one share along, hence i + 1 below, and the thirtieth lands on the end point.
        float step = h.Screen(2, 0).X - h.Screen(0, 0).X;
        for (int i = 0; i < moves.Count; i++)
            Assert.Equal(h.Screen(0, 0).X + step * (i + 1) / 30f, moves[i].Position.X, 2);
        // The end is reached while the pointer is still held, and the release then happens on the
        // same spot, so a game that reads the position only while holding still sees the full
        // drag.
        Assert.Equal(h.Screen(2, 0), moves[^1].Position);
        Assert.Equal(h.Screen(2, 0), release.Position);
    }

    [Fact]
    public void Path_follows_its_segments_at_constant_speed_and_ends_on_the_last_point()
    {
        // Two segments of one unit each, in one second: 60 moving frames, 30 for each segment.
        using var h = new ScriptedHost("path 1 0 0 1 0 1 1");
        Assert.Equal(0, h.Run());
        var frames = h.Probe.Frames;
        // The list starts with frame 1, so index 1 is frame 2, where the press falls. Adding n to
        // that index gives the n-th move after the press.
        Assert.True(frames[1].Pressed);
        Assert.Equal(h.Screen(0, 0), frames[1].Position);
        // Half the time is half the length: the corner.
        var corner = frames[1 + 30].Position;
        Assert.Equal(h.Screen(1, 0).X, corner.X, 2);
        Assert.Equal(h.Screen(1, 0).Y, corner.Y, 2);
        Assert.Equal(h.Screen(1, 1), frames[1 + 60].Position);
        // The release takes one more frame after the 60 moves, at the point already reached.
        Assert.True(frames[1 + 61].Released);
        Assert.Equal(h.Screen(1, 1), frames[1 + 61].Position);
    }

    [Fact]
    public void Wait_runs_sixty_frames_a_virtual_second_and_moves_the_wall_clock()
    {
        // A state command takes no frame of its own, so the two lines are written on frames 1 and
        // 91, exactly the 90 frames of the wait apart.
        using var h = new ScriptedHost("state\nwait 1.5\nstate");
        Assert.Equal(0, h.Run());
        var lines = h.StateLines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(90, lines[1].GetProperty("frame").GetInt32() - lines[0].GetProperty("frame").GetInt32());
        Assert.Equal(1.5, lines[1].GetProperty("time").GetDouble() - lines[0].GetProperty("time").GetDouble(), 3);
        // Counted from the start of the run, so the opening frame is included: 1 + 90 = 91 frames.
        // The wall clock handed to the host must have moved by the same amount.
        Assert.Equal(91 / 60.0, h.Runtime.Time.RealtimeSinceStartup, 3);
        Assert.Equal(91 / 60.0, (h.Clock.UtcNow - ScriptedHost.ClockStart).TotalSeconds, 3);
    }

    [Fact]
    public void The_state_line_is_one_json_object_with_the_engine_fields_and_the_games()
    {
        // The hook writes into the same open object as the engine, which is why lives appears
        // beside the engine's fields, after them.
        var hooks = new ScriptHooks { WriteState = (rt, json) => json.WriteNumber("lives", 3) };
        using var h = new ScriptedHost("frames 4\nstate", hooks: hooks);
        // Set before Run so that every frame is scaled: 5 frames make 5 / 60 * 0.5, about 0.042 s
        // of game time, while the frame count is not scaled.
        h.Runtime.Time.TimeScale = 0.5f;
        Assert.Equal(0, h.Run());
        var line = Assert.Single(h.StateLines);
        var o = JsonDocument.Parse(line).RootElement;
        Assert.Equal(new[] { "scene", "frame", "time", "timeScale", "lives" }, o.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Tiny", o.GetProperty("scene").GetString());
        Assert.Equal(5, o.GetProperty("frame").GetInt32());
        Assert.Equal(5 / 60.0 * 0.5, o.GetProperty("time").GetDouble(), 3);
        Assert.Equal(0.5, o.GetProperty("timeScale").GetDouble());
        Assert.Equal(3, o.GetProperty("lives").GetInt32());
    }

    // until lets frames run until a field of the state line (engine or game, by a dotted path) reads the value.
    [Theory]
    [InlineData("until frame 10 1\nstate", 0, 10, "")]
    [InlineData("until frame 1 1\nstate", 0, 1, "")]
    [InlineData("until game.door.name \"open door\" 1\nstate", 0, 20, "")]
    [InlineData("until game.door.name open door 1\nstate", 0, 20, "")]
    [InlineData("until game.marks.1 7 1\nstate", 0, 30, "")]
    [InlineData("until game.ready true 1\nstate", 0, 40, "")]
    [InlineData("frames 2\nuntil scene Other 0.5", 1, 33, "line 2: until scene Other: scene is Tiny after 0.5 s")]
    [InlineData("until game.door.colour red 0.1", 1, 7, "line 1: until game.door.colour red: game.door.colour is missing after 0.1 s")]
    public void Until_runs_frames_until_a_state_field_reads_the_value_and_fails_after_its_seconds(string script, int exit, int frame, string error)
    {
        // Each field changes on a frame of its own (20, 30 or 40), so the frame on which until
        // stops shows which value it waited for. All of them come within the one second, or 60
        // frames, that the scripts allow.
        var hooks = new ScriptHooks
        {
            WriteState = (rt, json) =>
            {
                int f = rt.Time.FrameCount;
                json.WriteStartObject("game");
                json.WriteStartObject("door");
                json.WriteString("name", f >= 20 ? "open door" : "shut");
                json.WriteEndObject();
                json.WriteStartArray("marks");
                // The path game.marks.1 picks the second element, counted from 0; this first one
                // stays 0 and would never match.
                json.WriteNumberValue(0);
                json.WriteNumberValue(f >= 30 ? 7 : 0);
                json.WriteEndArray();
                json.WriteBoolean("ready", f >= 40);
                json.WriteEndObject();
            },
        };
        using var h = new ScriptedHost(script, hooks: hooks);
        Assert.Equal(exit, h.Run());
        Assert.Equal(error, h.Err.ToString().Trim());
        // A successful script ends in a state command on the very frame until stopped. A failed
        // one has no state line, so the runtime's count is used: 1 + 2 + 30 = 33 frames for the
        // half second, and 1 + 6 = 7 for a tenth.
        if (exit == 0) Assert.Equal(frame, JsonDocument.Parse(Assert.Single(h.StateLines)).RootElement.GetProperty("frame").GetInt32());
        else Assert.Equal(frame, h.Runtime.Time.FrameCount);
    }

    [Theory]
    [InlineData("frames 3", 4)]
    [InlineData("frames 3\nquit\nframes 50", 4)]
    [InlineData("frames 3\nscreenshot shot.png\nframes 50", 4)]
    public void Every_end_of_a_run_is_one_loss_of_focus(string script, int lastFrame)
    {
        using var h = new ScriptedHost(script);
        // The exit code is left unchecked because the scripts differ in it: a screenshot fails on
        // a headless host, and that failure must end in a loss of focus too.
        h.Run();
        Assert.Equal(lastFrame, h.Runtime.Time.FrameCount);
        // The loss comes on the last frame shown, without a further frame for it.
        Assert.Equal(new[] { (lastFrame, false) }, h.FocusChanges);
        Assert.False(h.Runtime.HasFocus);
    }

    [Fact]
    public void Focus_commands_reach_the_runtime_and_the_end_does_not_repeat_a_loss()
    {
        // Focus commands take no frame: the first loss is on frame 1, then frames 1 moves on to
        // frame 2, where both later changes happen. The run ends already unfocused, so no fourth
        // change may follow.
        using var h = new ScriptedHost("focus lost\nframes 1\nfocus gained\nfocus lost");
        Assert.Equal(0, h.Run());
        Assert.Equal(new[] { (1, false), (2, true), (2, false) }, h.FocusChanges);
    }

    [Fact]
    public void Key_presses_for_one_frame()
    {
        // The extra frame is there to show that the key is no longer reported as going down on
        // frame 3.
        using var h = new ScriptedHost("key space\nframes 1");
        Assert.Equal(0, h.Run());
        Assert.True(h.Probe.At(2).Space);
        Assert.False(h.Probe.At(3).Space);
    }

    [Fact]
    public void Click_presses_and_releases_where_the_game_finds_the_name()
    {
        // The hook fills in the error even when it finds the name. The runner must go by the
        // returned bool alone, or the first two clicks would fail as well.
        var hooks = new ScriptHooks
        {
            FindClickTarget = (Runtime rt, string name, out Vector2 at, out string error) =>
            {
                at = new Vector2(300, 400);
                error = $"no shown element or button bound to {name}";
                return name == "BtnPlay" || name == "GameController.BtnPlayGame";
            },
        };
        using var h = new ScriptedHost("click BtnPlay\nclick GameController.BtnPlayGame\nclick BtnShop", hooks: hooks);
        Assert.Equal(1, h.Run());
        Assert.Equal("line 3: no shown element or button bound to BtnShop", h.Err.ToString().Trim());
        var f = h.Probe.Frames;
        // A click takes two frames, one for the press and one for the release, so the second click
        // starts on frame 4.
        Assert.Equal(new[] { 2, 4 }, f.Where(x => x.Pressed).Select(x => x.Frame));
        Assert.Equal(new[] { 3, 5 }, f.Where(x => x.Released).Select(x => x.Frame));
        Assert.All(f.Where(x => x.Pressed || x.Released), x => Assert.Equal(new Vector2(300, 400), x.Position));
    }

    [Theory]
    [InlineData("frames 2\nclick BtnPlay", "line 2: click BtnPlay: no interface to look in")]
    [InlineData("screenshot shot.png", "line 1: screenshot needs a window (run without --headless)")]
    [InlineData("call NoSuchClassAnywhere.Ring", "line 1: no class named NoSuchClassAnywhere")]
    [InlineData("call ScriptedHost.Run", "line 1: ScriptedHost has no public static instance")]
    [InlineData("call RunnerUnregisteredTarget.Ring", "line 1: RunnerUnregisteredTarget.instance is not set")]
    [InlineData("call RunnerCallTarget.Missing", "line 1: RunnerCallTarget has no public operation Missing without arguments")]
    [InlineData("call RunnerCallTarget.Explode", "line 1: RunnerCallTarget.Explode failed: InvalidOperationException: boom")]
    [InlineData("call RunnerTwin.Ring", "line 1: RunnerTwin names several classes (LittleFixes.Engine.Tests.Hosting.")]
    public void A_failing_command_stops_the_run_with_exit_code_1_and_its_line(string script, string error)
    {
        // The trailing frames 100 would take the run past frame 100 if the failing command did not
        // stop it, which is what the bound of 50 below detects.
        using var h = new ScriptedHost(script + "\nframes 100");
        Assert.Equal(1, h.Run());
        // Only the start is compared, since the message for RunnerTwin goes on to list the
        // classes. The expected part ends in the namespace that both full names begin with, so the
        // order of the list does not matter.
        Assert.StartsWith(error, h.Err.ToString().Trim());
        Assert.True(h.Runtime.Time.FrameCount < 50);
    }

    [Fact]
    public void World_units_without_a_camera_fail_clearly()
    {
        // With no scene opened there is no main camera to turn world units into pixels.
        using var h = new ScriptedHost("wdown 0 0", withScene: false);
        Assert.Equal(1, h.Run());
        Assert.StartsWith("line 1: no camera", h.Err.ToString());
    }

    [Fact]
    public void Call_runs_the_operation_on_the_registered_instance()
    {
        // The short name and the full name must reach the same instance, so its count ends at 2.
        using var h = new ScriptedHost("call RunnerCallTarget.Ring\ncall LittleFixes.Engine.Tests.Hosting.RunnerCallTarget.Ring");
        Assert.Equal(0, h.Run());
        Assert.Equal(2, RunnerCallTarget.instance.Rings);
    }

    [Fact]
    public void Call_finds_an_instance_property_and_a_twin_by_its_full_name()
    {
        using var h = new ScriptedHost("call RunnerPropertyTarget.Ring\ncall LittleFixes.Engine.Tests.Hosting.Twins.RunnerTwin.Ring");
        Assert.Equal(0, h.Run());
        Assert.Equal(1, RunnerPropertyTarget.Instance.Rings);
        // Only the twin in the Twins namespace counts its rings, so a count of 1 shows that the
        // full name picked the right class.
        Assert.Equal(1, Twins.RunnerTwin.instance.Rings);
    }

    [Fact]
    public void Headless_without_a_script_shows_one_frame_and_ends()
    {
        // No script and no scene are given; the run must end by itself after one frame, with exit
        // code 0 and focus lost.
        using var platform = new HeadlessPlatform(20, 30);
        using var host = new GameHost(platform, new GameHostOptions { AssetsDirectory = Path.GetTempPath(), Log = new RecordingLog() });
        Assert.Equal(0, host.Run());
        Assert.Equal(1, platform.PresentedFrames);
        Assert.Equal((20, 30), (platform.Graphics.Width, platform.Graphics.Height));
        Assert.False(host.Runtime.HasFocus);
    }
}

/// <summary>A class registered the way the game's singletons are, for call.</summary>
public sealed class RunnerCallTarget
{
    // Only the call test rings it, so parallel tests never share the count.
    public static readonly RunnerCallTarget instance = new();
    public int Rings { get; private set; }
    public void Ring() => Rings++;
    /// <summary>
    /// The expected error names this exception's own type and message, so a wrapper put around it
    /// by the call must not show instead.
    /// </summary>
    public void Explode() => throw new InvalidOperationException("boom");
}

public sealed class RunnerUnregisteredTarget
{
    /// <summary>
    /// The member exists but holds null, which call reports as "is not set", a different error from
    /// a class that has no instance member at all.
    /// </summary>
    public static RunnerUnregisteredTarget? instance = null;
    public void Ring() { }
}

/// <summary>Registered through a property, as the app-open manager is.</summary>
public sealed class RunnerPropertyTarget
{
    /// <summary>
    /// A property with a capital I, where the other targets have a lower-case field; call has to
    /// accept both.
    /// </summary>
    public static RunnerPropertyTarget Instance { get; } = new();
    public int Rings { get; private set; }
    public void Ring() => Rings++;
}

/// <summary>One of two classes of one short name.</summary>
public sealed class RunnerTwin
{
    /// <summary>
    /// Without an instance here too, the short name could be settled by which class has one; with
    /// it, the two are equal candidates.
    /// </summary>
    public static readonly RunnerTwin instance = new();
    public void Ring() { }
}
