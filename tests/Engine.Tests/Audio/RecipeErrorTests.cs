/*
 * Feeds broken sound recipes to the parser and to the asset loader. Parsed directly, a bad recipe
 * throws a RecipeException that carries the path of the faulty field. Loaded through a runtime,
 * the same kind of fault becomes one logged error and a null clip, and a channel has to put up
 * with that null. The loader tests write their broken recipe into a fresh asset folder, so the
 * file path expected in the message is known.
 */
using LittleFixes.Engine.Audio;
using static LittleFixes.Engine.Tests.Audio.AudioTestKit;

namespace LittleFixes.Engine.Tests.Audio;

/// <summary>A broken recipe is reported once with its file and field; the clip is missing and the game goes on.</summary>
public class RecipeErrorTests
{
    /// <summary>
    /// A sound instrument block put in place of INS, so that the fault under test is the only one
    /// in the recipe. Replace is case-sensitive and leaves the "instruments" key alone in cases
    /// that spell out their own.
    /// </summary>
    private const string Instruments = """ "instruments": { "a": { "wave": "sine" } } """;

    /// <summary>
    /// Each case gives a recipe, the exact path of the field at fault and a piece of the message.
    /// Indexes count from zero: in "C4 . Z4" the bad word is steps[2]. A bare number in a chord is
    /// read as hertz, so 5 falls below the lower limit of 10. One bar with no other timing given
    /// has 8 steps, so a pattern of nine words is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "instruments": { "a": { "wave": "squar" } }, "notes": [ { "instrument": "a" } ] }""", "instruments.a.wave", "sine, triangle, square, saw, noise")]
    [InlineData("""{ "instruments": { "a": { "envelope": { "attack": -1 } } }, "notes": [ { "instrument": "a" } ] }""", "instruments.a.envelope.attack", "outside")]
    [InlineData("""{ "instruments": { "a": { "envelope": { "atack": 0.1 } } }, "notes": [ { "instrument": "a" } ] }""", "instruments.a.envelope.atack", "not a field")]
    [InlineData("""{ "instruments": { "a": { "partials": [ { "ratio": "four" } ] } }, "notes": [ { "instrument": "a" } ] }""", "instruments.a.partials[0].ratio", "must be a number")]
    [InlineData("""{ INS, "notes": [ { "instrument": "b" } ] }""", "notes[0].instrument", "no instrument named \"b\"")]
    [InlineData("""{ INS, "notes": [ { "instrument": "a", "pitch": "Q9" } ] }""", "notes[0].pitch", "not a pitch")]
    [InlineData("""{ INS, "notes": [ { "instrument": "a", "chord": [ "C4", 5 ] } ] }""", "notes[0].chord[1]", "outside 10 to 20000")]
    [InlineData("""{ INS, "music": { "tracks": [ { "instrument": "a", "steps": "C4 . Z4" } ] } }""", "music.tracks[0].steps[2]", "\"Z4\" is not a pitch")]
    [InlineData("""{ INS, "music": { "tracks": [ { "instrument": "a", "steps": ". - C4" } ] } }""", "music.tracks[0].steps[1]", "no note comes right before it")]
    [InlineData("""{ INS, "music": { "bars": 1, "tracks": [ { "instrument": "a", "steps": "C4 . . . . . . . D4" } ] } }""", "music.tracks[0].steps", "has 9 steps, the loop has only 8")]
    [InlineData("""{ INS, "music": { "tempo": 0, "tracks": [] } }""", "music.tempo", "outside 20 to 400")]
    [InlineData("""{ INS }""", "notes", "plays nothing")]
    [InlineData("""{ INS, "notes": [], "volume": 1 }""", "volume", "not a field")]
    public void A_bad_recipe_names_the_field_at_fault(string json, string field, string problem)
    {
        var e = Assert.Throws<RecipeException>(() => SoundRecipeReader.Parse(json.Replace("INS", Instruments)));
        // The field must match whole, while the message need only contain the given words and can
        // be reworded around them.
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Loading_a_bad_recipe_reports_the_file_and_field_once_and_the_clip_is_missing()
    {
        var dir = AssetFolder();
        var file = Path.Combine(dir, "Audio", "sfx_pop.json");
        File.WriteAllText(file, """{ "instruments": { "b": { "wave": "sine", "lowpass": -5 } }, "notes": [ { "instrument": "b" } ] }""");
        var (rt, log) = NewRuntime(dir);

        Assert.Null(rt.Assets.Load<AudioClip>("Audio/sfx_pop"));
        // The second load must also give null without logging again; Single below fails on a
        // repeated error.
        Assert.Null(rt.Assets.Load<AudioClip>("Audio/sfx_pop"));

        var message = Assert.Single(log.Errors);
        Assert.Contains(file, message);
        // The faulty value is a lowpass of -5, and the logged path leads to it through the
        // instrument's name.
        Assert.Contains("instruments.b.lowpass", message);

        // The game goes on: a channel asked to play the missing clip plays nothing.
        var ch = Channel(rt, rt.Assets.Load<AudioClip>("Audio/sfx_pop"));
        ch.Play();
        // A one-shot of null must be accepted as well, without throwing or leaving the channel
        // playing.
        ch.PlayOneShot(null);
        rt.Tick(1f / 60);
        Assert.False(ch.IsPlaying);
    }

    /// <summary>
    /// The first text breaks off in the middle and fails as JSON. The second is valid JSON, but its
    /// top level is an array, so there is no field to name and the path given is "(root)".
    /// </summary>
    [Theory]
    [InlineData("{ \"notes\": [ ", "not valid JSON")]
    [InlineData("[1, 2]", "(root)")]
    public void A_recipe_that_is_not_a_recipe_at_all_is_reported_with_its_file(string text, string problem)
    {
        var dir = AssetFolder();
        var file = Path.Combine(dir, "Audio", "broken.json");
        File.WriteAllText(file, text);
        var (rt, log) = NewRuntime(dir);

        Assert.Null(rt.Assets.Load<AudioClip>("Audio/broken"));

        var message = Assert.Single(log.Errors);
        Assert.Contains(file, message);
        Assert.Contains(problem, message);
    }

    [Fact]
    public void A_clip_without_a_recipe_is_reported_by_its_path()
    {
        var (rt, log) = NewRuntime(AssetFolder());
        // No recipe is written under this name, so the error has to quote the asset path that was
        // asked for.
        Assert.Null(rt.Assets.Load<AudioClip>("Audio/nothing"));
        Assert.Contains("Audio/nothing", Assert.Single(log.Errors));
    }
}
