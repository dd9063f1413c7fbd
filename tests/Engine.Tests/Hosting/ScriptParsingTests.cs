/*
 * Pins down how script text turns into commands, without running them. A refusal must carry its
 * line number both in the exception and at the head of its message, and accepted text is checked
 * through the verb, numbers, text, key or flag that each command ends up with. The longest
 * durations are tested from both sides: the theory goes over them and a separate fact sits exactly
 * on them.
 */
namespace LittleFixes.Engine.Tests.Hosting;

public class ScriptParsingTests
{
    [Theory]
    [InlineData("jump 1 2", 1, "unknown command \"jump\"")]
    [InlineData("wait\n", 1, "wait takes seconds")]
    [InlineData("# c\n\nwait x", 3, "\"x\" is not a number")]
    [InlineData("wait -1", 1, "must not be negative")]
    [InlineData("wait NaN", 1, "is not a number")]
    [InlineData("frames 1.5", 1, "whole number")]
    [InlineData("frames -2", 1, "must not be negative")]
    [InlineData("wait 1e30", 1, "wait takes at most 86400 seconds (a day of game time)")]
    [InlineData("frames 1\nframes 2147483647", 2, "frames takes at most 5184000 frames")]
    [InlineData("drag 0 0 1 1 86401", 1, "drag takes at most 86400 seconds")]
    [InlineData("path 1e9 0 0 1 1", 1, "path takes at most 86400 seconds")]
    [InlineData("down 1", 1, "down takes x y")]
    [InlineData("frames 1\nwmove 1 2 3", 2, "wmove takes x y")]
    [InlineData("drag 0 0 1 1", 1, "drag takes x1 y1 x2 y2 seconds")]
    [InlineData("path 1 0 0 1", 1, "path takes seconds and then x y pairs")]
    [InlineData("path 1", 1, "path takes seconds")]
    [InlineData("key Hyperspace", 1, "no key named \"Hyperspace\"")]
    [InlineData("focus away", 1, "focus takes lost or gained")]
    [InlineData("call Nothing", 1, "call takes Class.Operation")]
    [InlineData("call Class.", 1, "call takes Class.Operation")]
    [InlineData("click", 1, "click needs")]
    [InlineData("scrollto", 1, "scrollto needs")]
    [InlineData("screenshot", 1, "screenshot needs a file")]
    [InlineData("state now", 1, "state takes nothing")]
    [InlineData("until level.anim 5", 1, "until takes a state field, a value and seconds")]
    [InlineData("until level.anim Idle soon", 1, "\"soon\" is not a number")]
    [InlineData("until level.anim Idle 0", 1, "until waits more than 0 and up to 3600 seconds")]
    [InlineData("until level.anim Idle 1e30", 1, "until waits more than 0 and up to 3600 seconds")]
    [InlineData("until level..anim Idle 1", 1, "until takes a dotted state field")]
    [InlineData("type", 1, "type needs the text")]
    public void A_bad_line_is_refused_with_its_number_and_reason(string text, int line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"line {line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_day_of_game_time_is_the_longest_a_command_may_take()
    {
        // A day is 86400 s, which at 60 frames a second is 86400 * 60 = 5184000 frames, so all
        // four commands sit on their bound and must still parse.
        var s = Script.Parse("wait 86400\nframes 5184000\ndrag 0 0 1 1 86400\npath 86400 0 0 1 1\n");
        // A drag has its seconds after its two points, at Numbers[4]; the other three verbs put
        // their amount first.
        Assert.Equal([86400f, 5184000f, 86400f, 86400f], s.Commands.Select(c => c.Verb == ScriptVerb.Drag ? c.Numbers[4] : c.Numbers[0]));
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_lines_keep_their_numbers()
    {
        // The # after spaces starts a comment, but the one inside shot#1.png belongs to the file
        // name.
        var s = Script.Parse("# opening\n\n  wait 0.5   # let the cat settle\r\nclick Btn Play\nkey 7\nfocus Gained\npath 2 0 0 1 1 2 0\nscreenshot out/shot#1.png\n");
        // The path holds its seconds and three points, so 1 + 3 * 2 = 7 numbers.
        Assert.Collection(s.Commands,
            c => { Assert.Equal(3, c.Line); Assert.Equal(ScriptVerb.Wait, c.Verb); Assert.Equal(0.5f, c.Numbers[0]); },
            c => { Assert.Equal(ScriptVerb.Click, c.Verb); Assert.Equal("Btn Play", c.Text); },
            c => Assert.Equal(Key.Alpha7, c.Key),
            c => Assert.True(c.Flag),
            c => { Assert.Equal(ScriptVerb.Path, c.Verb); Assert.Equal(7, c.Numbers.Length); },
            c => Assert.Equal("out/shot#1.png", c.Text));
    }
}
