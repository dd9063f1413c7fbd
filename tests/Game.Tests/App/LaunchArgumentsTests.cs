/*
 * Checks how LaunchArguments turns a command line into LaunchOptions or a message. Good arguments
 * give an options value and an empty error; bad ones give null and an error that starts with the
 * fault. TryParseScreen, the reader for WxH sizes, is also called directly with accepted and
 * refused texts.
 */
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.App;

public class LaunchArgumentsTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value", so both forms must work side by side in one
        // command line.
        var o = LaunchArguments.Parse(new[] { "--headless", "--screen", "720x1280", "--data-dir=d", "--settings", "s.json", "--script", "a.script", "--level=12", "--http-timeout", "2.5",
            "--debug", "--record", "r.script", "--version" }, out var error);
        Assert.Equal("", error);
        // The two instances are built apart, so this passes only while LaunchOptions compares by
        // value; an option stored in the wrong property fails here.
        Assert.Equal(new LaunchOptions
        {
            Headless = true, ScreenWidth = 720, ScreenHeight = 1280, DataDirectory = "d", SettingsFile = "s.json", ScriptFile = "a.script", Level = 12,
            HttpTimeoutSeconds = 2.5, Debug = true, RecordFile = "r.script", ShowVersion = true,
        }, o);
        Assert.Equal(new LaunchOptions(), LaunchArguments.Parse(Array.Empty<string>(), out _));
    }

    [Theory]
    [InlineData("1080x1920", 1080, 1920)]
    [InlineData("540X960", 540, 960)]
    [InlineData("1x1", 1, 1)]
    [InlineData("1080x", 0, 0)]
    [InlineData("x1920", 0, 0)]
    [InlineData("1080*1920", 0, 0)]
    [InlineData("-1080x1920", 0, 0)]
    [InlineData("0x100", 0, 0)]
    [InlineData("100000x100", 0, 0)]
    [InlineData("10.5x20", 0, 0)]
    public void Screen_sizes_are_whole_positive_pixels(string text, int width, int height)
    {
        bool ok = LaunchArguments.TryParseScreen(text, out int w, out int h);
        // The expected width doubles as the verdict: 0 means the text must be refused, and the out
        // values are then left unchecked.
        Assert.Equal(width > 0, ok);
        if (ok) Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// In each row the first string is the start of the message and the rest are the arguments.
    /// Repeats count across spellings, so -h with --help is refused, and so is --settings given
    /// twice with the same value.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unexpected argument \"level\"", "level")]
    [InlineData("--level needs a value", "--level")]
    [InlineData("--script needs a value", "--script=")]
    [InlineData("--level takes a level number, got \"-3\"", "--level", "-3")]
    [InlineData("--level takes a level number, got \"two\"", "--level", "two")]
    [InlineData("--screen takes WxH", "--screen", "big")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--debug takes no value", "--debug=1")]
    [InlineData("--record needs a value", "--record")]
    [InlineData("--debug is given more than once", "--debug", "--debug")]
    [InlineData("--http-timeout takes seconds", "--http-timeout", "0")]
    [InlineData("--http-timeout takes seconds", "--http-timeout=soon")]
    [InlineData("--http-timeout takes seconds", "--http-timeout", "4000")]
    [InlineData("--http-timeout takes seconds", "--http-timeout", "Infinity")]
    [InlineData("--http-timeout takes seconds", "--http-timeout", "NaN")]
    [InlineData("--http-timeout takes seconds", "--http-timeout=nan")]
    [InlineData("--http-timeout takes seconds", "--http-timeout", "-NaN")]
    [InlineData("--level is given more than once", "--level", "3", "--level=4")]
    [InlineData("--headless is given more than once", "--headless", "--screen", "1x1", "--headless")]
    [InlineData("--help is given more than once", "-h", "--help")]
    [InlineData("--settings is given more than once", "--settings=a.json", "--settings", "a.json")]
    public void Bad_arguments_name_the_fault(string expected, params string[] args)
    {
        Assert.Null(LaunchArguments.Parse(args, out var error));
        // Only the start is compared, so a row may leave out the end of a longer message.
        Assert.StartsWith(expected, error);
    }
}
