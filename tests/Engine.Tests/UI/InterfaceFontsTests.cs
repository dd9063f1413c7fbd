/*
 * Checks which faces the event system ends up with for a given fonts.json, and what gets logged.
 * Each theory row has its own temporary assets folder, since xUnit builds the class anew per row:
 * the constructor copies in two real faces, Open writes the list and starts a runtime over the
 * folder, and Dispose deletes it. The list must be on disk before the runtime is built.
 */
using System.Runtime.CompilerServices;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

/// <summary>The faces a game lists in Fonts/fonts.json: the interface draws with them, and a bad list is said once.</summary>
public sealed class InterfaceFontsTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "lf-fonts-" + Guid.NewGuid().ToString("N"));

    public InterfaceFontsTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Fonts"));
        foreach (var face in new[] { "Comfortaa-Regular.ttf", "Comfortaa-Bold.ttf" })
            File.Copy(GameFonts(face), Path.Combine(_assets, "Fonts", face));
    }

    public void Dispose()
    {
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }

    /// <summary>
    /// CallerFilePath gives this source file's path at build time, so the faces are found from the
    /// source tree, whatever the working directory.
    /// </summary>
    private static string GameFonts(string file, [CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Game/Assets/Fonts", file));

    private (EventSystem events, RecordingLog log) Open(string list)
    {
        File.WriteAllText(Path.Combine(_assets, "Fonts", "fonts.json"), list);
        var ui = new UiFixture(assetDir: _assets);
        return (ui.Runtime.EventSystem, ui.Log);
    }

    // list, the regular face's file, its fallbacks, the bold face's file, what the one error line names (empty: none)
    [Theory]
    [InlineData("""{"regular": ["Comfortaa-Regular.ttf", "Comfortaa-Bold.ttf"], "bold": ["Comfortaa-Bold.ttf"]}""", "Comfortaa-Regular.ttf", 1, "Comfortaa-Bold.ttf", "")]
    [InlineData("""{"regular": ["Missing.ttf", "Comfortaa-Regular.ttf"]}""", "Comfortaa-Regular.ttf", 0, "Comfortaa-Regular.ttf", "\"Missing.ttf\"")]
    [InlineData("""{"regular": ["fonts.json"], "bold": ["Comfortaa-Bold.ttf"]}""", null, 0, null, "\"fonts.json\" is not a readable font")]
    [InlineData("""{"regular": ["Pipe.ttf", "Comfortaa-Regular.ttf"]}""", "Comfortaa-Regular.ttf", 0, "Comfortaa-Regular.ttf", "\"Pipe.ttf\"")]
    [InlineData("""{"regular": ["Comfortaa-Regular.ttf"], "italic": []}""", null, 0, null, "italic")]
    [InlineData("""{"regular": "Comfortaa-Regular.ttf" """, null, 0, null, "fonts.json")]
    public void The_listed_faces_are_used_in_order_and_a_bad_list_is_said_once(string list, string? regular, int fallbacks, string? bold, string error)
    {
        // A named pipe in a face's place would hold the reader: it is left out like any unreadable face.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_assets, "Fonts", "Pipe.ttf")])) mk.WaitForExit();
        // Opened only after the pipe exists, so the row that lists Pipe.ttf meets it on its first
        // read.
        var (events, log) = Open(list);
        var font = events.Font;
        var boldFace = events.BoldFont;
        if (regular == null)
            Assert.False(font.Path?.StartsWith(_assets) ?? false, "an unusable list gives the machine's font");
        else
        {
            Assert.Equal(Path.Combine(_assets, "Fonts", regular), font.Path);
            // Counts only the usable faces after the first: with Missing.ttf listed before
            // Comfortaa-Regular.ttf, the regular face moves up and 0 fallbacks remain.
            Assert.Equal(fallbacks, font.Fallbacks.Count);
            // A list without a "bold" entry expects the regular file here too.
            Assert.Equal(Path.Combine(_assets, "Fonts", bold!), boldFace.Path);
            Assert.NotNull(font.LastResort);
        }
        if (error.Length == 0) Assert.Empty(log.Errors);
        else Assert.Single(log.Errors, e => e.Contains(error) && e.Contains("fonts.json"));
    }
}
