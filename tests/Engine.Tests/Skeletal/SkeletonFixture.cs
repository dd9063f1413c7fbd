/*
 * Supplies the skeleton tests with one small figure, as JSON text, as parsed data or as files on
 * disk. Data goes through Read, which hands the text to SkeletonFile with images made in memory,
 * while WriteAssets writes the same text and SVG images for tests that load through an
 * AssetDatabase. CallbackRecorder turns an AnimationState's callbacks into text that a test can
 * compare in one go.
 */
using System.Numerics;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Engine.Tests.Skeletal;

/// <summary>
/// A small figure: root, body on root, arm on body; slots body and hand (two hand images). Its animations:
/// "Loop" (1 s, events at 0, 0.5 and 1), "Once" (0.5 s, events at 0 and 0.5) and "Keys" for easing.
/// </summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// Tests hold numbers worked out from this text, so a change here means changing them too.
    /// "Loop" lists its events out of time order (1, 0, 0.5), yet they are expected to fire as
    /// zero, then half. In "Keys" a curve shapes the span from its own key to the next: the one at
    /// time 1 eases 100 to 200, and half way, at progress 0.125, gives 112.5 before the setup
    /// rotation of 10 is added.
    /// </summary>
    public const string Json = """
    {
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": 1, "rotation": 10 },
        { "name": "arm", "parent": "body", "x": 0.5, "scaleX": 2 }
      ],
      "slots": [
        { "name": "body", "bone": "body", "attachment": "torso", "color": "#FFFFFF" },
        { "name": "hand", "bone": "arm", "attachment": "open" }
      ],
      "attachments": {
        "body": { "torso": { "image": "Test/torso" } },
        "hand": { "open": { "image": "Test/open", "x": 0.2 }, "fist": { "image": "Test/fist", "width": 0.5 } }
      },
      "animations": {
        "Loop": {
          "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } },
          "events": [
            { "time": 1, "name": "end" },
            { "time": 0, "name": "zero", "int": 3, "float": 0.5, "string": "hi" },
            { "time": 0.5, "name": "half" }
          ]
        },
        "Once": {
          "bones": { "arm": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 1, "y": 2 } ] } },
          "events": [ { "time": 0, "name": "a" }, { "time": 0.5, "name": "b" } ]
        },
        "Keys": {
          "bones": {
            "body": {
              "rotate": [
                { "time": 0, "value": 0, "curve": "stepped" },
                { "time": 1, "value": 100, "curve": [0.333333, 0, 0.666667, 0] },
                { "time": 2, "value": 200, "curve": [0, 0, 1, 1] },
                { "time": 3, "value": 300, "curve": [0.5, 0, 0.5, 1] },
                { "time": 4, "value": 400 }
              ],
              "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 4, "x": 3, "y": 0 } ]
            }
          },
          "slots": {
            "body": { "color": [ { "time": 0, "color": "#FFFFFF" }, { "time": 4, "color": "#00000000" } ] },
            "hand": { "attachment": [ { "time": 1, "name": "fist" }, { "time": 3, "name": null } ] }
          }
        }
      }
    }
    """;

    /// <summary>
    /// 100 pixels at 100 to the unit make a picture 1 world unit square, with its pivot in the
    /// middle. The array holds four bytes per pixel.
    /// </summary>
    public static Sprite TestSprite(string name) => Sprite.FromPixels(name, 100, 100, new byte[100 * 100 * 4], 100f, new Vector2(0.5f, 0.5f));

    /// <summary>Reads skeleton JSON with stand-in images for every path except those starting "missing".</summary>
    public static SkeletonData? Read(string json, RecordingLog log, string file = "Skeletons/test.json") =>
        SkeletonFile.Read("Skeletons/test", file, json, image => image.StartsWith("missing", StringComparison.Ordinal) ? null : TestSprite(image), log);

    /// <summary>
    /// Parses the text anew on every call, so tests do not share one SkeletonData. Pass a log to
    /// see what the reader reports; a failed read fails the test with those errors as its message.
    /// </summary>
    public static SkeletonData Data(RecordingLog? log = null)
    {
        log ??= new RecordingLog();
        var data = Read(Json, log);
        Assert.True(data != null, string.Join("\n", log.Errors));
        return data!;
    }

    /// <summary>Writes an assets folder with the fixture skeleton and its SVG images; returns its path.</summary>
    public static string WriteAssets(string? extraJsonName = null, string? extraJson = null)
    {
        // The new Guid gives every call its own folder, so tests running side by side do not
        // collide. The caller must delete it.
        var dir = Path.Combine(Path.GetTempPath(), "lf-skeleton-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Skeletons"));
        Directory.CreateDirectory(Path.Combine(dir, "Art", "Test"));
        File.WriteAllText(Path.Combine(dir, "Skeletons", "test.json"), Json);
        // The JSON says "Test/torso" while the file is Art/Test/torso.svg: image paths leave out
        // the Art folder and the extension.
        foreach (var n in new[] { "torso", "open", "fist" })
            File.WriteAllText(Path.Combine(dir, "Art", "Test", n + ".svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\"><circle cx=\"50\" cy=\"50\" r=\"40\"/></svg>");
        // Written at the root of the folder, so "figure.json" loads as the template "figure".
        if (extraJsonName != null) File.WriteAllText(Path.Combine(dir, extraJsonName), extraJson);
        return dir;
    }
}

/// <summary>Writes every callback of a state as one line, "start Loop", "event Loop zero", "complete Loop".</summary>
internal sealed class CallbackRecorder
{
    public readonly List<string> Lines = new();

    /// <summary>
    /// Callbacks raised before this subscribes are lost, so create the recorder before setting the
    /// animation whose start is to be seen.
    /// </summary>
    public CallbackRecorder(AnimationState state)
    {
        state.Start += e => Lines.Add($"start {e.Animation.Name}");
        state.Complete += e => Lines.Add($"complete {e.Animation.Name}");
        state.Event += (e, ev) => Lines.Add($"event {e.Animation.Name} {ev.Name}");
    }

    /// <summary>
    /// Empties the list as it returns it, so each call covers what happened since the last one, and
    /// gives an empty string if nothing did.
    /// </summary>
    public string Take()
    {
        var s = string.Join(", ", Lines);
        Lines.Clear();
        return s;
    }
}
