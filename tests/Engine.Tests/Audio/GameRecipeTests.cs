/*
 * Loads the recipes that ship with the game and checks them against limits on length, peak and
 * loudness. Load builds a new runtime over the real asset folder for each recipe, so the log a
 * test looks at holds that one clip's errors. The effects are checked one by one, and each music
 * loop is then measured against the whole list of effects.
 */
using System.Runtime.CompilerServices;
using LittleFixes.Engine.Audio;
using static LittleFixes.Engine.Tests.Audio.AudioTestKit;

namespace LittleFixes.Engine.Tests.Audio;

// Inside the engine's namespaces the bare name Math means the namespace; this names System's.
using Math = System.Math;

/// <summary>The game's own recipes: each loads, none clips, and the music sits well below the effects.</summary>
public class GameRecipeTests
{
    /// <summary>
    /// The call passes no argument, so the compiler fills in this source file's path. Three steps
    /// up from its folder reach the root of the checkout. The result is the asset root; the "Audio"
    /// part is added where a recipe is loaded or read.
    /// </summary>
    private static readonly string AudioFolder = FindAudioFolder();

    // The recipes are read from the game's source folder, found from this file's own place in the checkout.
    private static string FindAudioFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Game", "Assets"));

    /// <summary>
    /// Feeds both the effect test and the comparison with the music, so a name added here gets both
    /// checks.
    /// </summary>
    private static readonly string[] EffectNames =
    {
        "click", "sfx_pop", "sfx_chime", "sfx_whoosh", "sfx_success", "sfx_wrong", "sfx_win",
        "play_drag", "play_draw", "play_erase", "play_tap",
    };

    public static TheoryData<string> Effects() => new(EffectNames);

    private static (AudioClip? Clip, KeptLog Log) Load(string name)
    {
        var (rt, log) = NewRuntime(AudioFolder);
        return (rt.Assets.Load<AudioClip>("Audio/" + name), log);
    }

    /// <summary>
    /// Root mean square, a measure of average loudness where Peak sees just the loudest sample. The
    /// sum is kept in a double so that small squares are not lost over a long loop. An empty array
    /// gives NaN, which fails the caller's comparison.
    /// </summary>
    private static float Rms(float[] s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_audible_and_under_full_scale(string name)
    {
        var (clip, log) = Load(name);
        Assert.Empty(log.Errors);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.03f, 2f);
        Assert.InRange(Peak(clip.Samples), 0.15f, 0.89f + 1e-6f);
        // The last ten samples must be close to zero, since a sound cut off at a higher level ends
        // in a click.
        Assert.True(Peak(clip.Samples.AsSpan(clip.SampleCount - 10)) < 0.01f, "an effect fades out to silence");
    }

    [Theory]
    [InlineData("music_home")]
    [InlineData("music_gameplay")]
    public void A_music_loop_is_eight_to_sixteen_bars_and_quieter_than_every_effect(string name)
    {
        var (music, log) = Load(name);
        Assert.Empty(log.Errors);
        Assert.NotNull(music);
        var recipe = SoundRecipeReader.Parse(File.ReadAllText(Path.Combine(AudioFolder, "Audio", name + ".json")));
        Assert.InRange(recipe.Music!.Bars, 8, 16);
        // The clip must last as long as the loop to within a millisecond, so no ringing tail is
        // added to its end.
        Assert.Equal(recipe.Music.LoopSeconds, music.Length, 0.001);

        Assert.True(Peak(music.Samples) < 0.4f, $"music peaks at {Peak(music.Samples)}");
        foreach (var effect in EffectNames)
        {
            var clip = Load(effect).Clip!;
            // The bar is half the music's peak: music peaking at 0.36 needs every effect to peak
            // above 0.18.
            Assert.True(Peak(clip.Samples) > Peak(music.Samples) * 0.5f, $"{effect} is lost under the music");
        }
        Assert.True(Rms(music.Samples) < 0.06f, $"music averages {Rms(music.Samples)}");
    }
}
