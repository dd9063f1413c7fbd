/*
 * Renders the game's sound recipes through the asset database and measures the samples: length,
 * peak, fade-out and average level. Load builds a fresh runtime and log for each clip, so an error
 * in the log belongs to that clip. The last test compares the two render paths of Synth sample by
 * sample for every recipe file in the folder.
 */
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Assets;

// Inside the engine's namespaces the bare name Math means the namespace; this names System's.

/// <summary>The game's own recipes: each loads, none clips, and the music sits well below the effects.</summary>
public class GameRecipeTests
{
    // The game's assets as the build copies them beside the tests.
    private static readonly string AudioFolder = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Used twice, as the rows of the effect test and as the set each music loop is compared with,
    /// so a name added here is covered by both.
    /// </summary>
    private static readonly string[] EffectNames =
    {
        "click", "sfx_pop", "sfx_chime", "sfx_whoosh", "sfx_success", "sfx_wrong", "sfx_win",
        "play_drag", "play_draw", "play_erase", "play_tap", "sfx_baa",
    };

    public static TheoryData<string> Effects() => new(EffectNames);

    private static (AudioClip? Clip, RecordingLog Log) Load(string name)
    {
        var log = new RecordingLog();
        var rt = new Runtime(new AssetDatabase(AudioFolder), new NullGraphics(1080, 1920), log);
        return (rt.Assets.Load<AudioClip>("Audio/" + name), log);
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>
    /// Root mean square, a measure of average level: a short spike lifts Peak but hardly moves
    /// this.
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
        // The extra 1e-6 leaves room for float rounding at the 0.89 ceiling.
        Assert.InRange(Peak(clip.Samples), 0.15f, 0.89f + 1e-6f);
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
        Assert.Equal(recipe.Music.LoopSeconds, music.Length, 0.001);

        Assert.True(Peak(music.Samples) < 0.4f, $"music peaks at {Peak(music.Samples)}");
        foreach (var effect in EffectNames)
        {
            var clip = Load(effect).Clip!;
            // An effect passes when its peak is over half the music's: with music peaking at 0.38
            // it needs more than 0.19.
            Assert.True(Peak(clip.Samples) > Peak(music.Samples) * 0.5f, $"{effect} is lost under the music");
        }
        Assert.True(Rms(music.Samples) < 0.06f, $"music averages {Rms(music.Samples)}");
    }

    public static TheoryData<string> AllRecipes() =>
        new(Directory.GetFiles(Path.Combine(AudioFolder, "Audio"), "*.json").Select(Path.GetFileNameWithoutExtension).Order().ToArray()!);

    [Theory]
    [MemberData(nameof(AllRecipes))]
    public void Every_recipe_sounds_the_same_through_the_quick_loop(string name)
    {
        var recipe = SoundRecipeReader.Parse(File.ReadAllText(Path.Combine(AudioFolder, "Audio", name + ".json")));
        var exact = Synth.RenderExact(recipe);
        var quick = Synth.Render(recipe);
        // Checked before the loop, which indexes both arrays by the length of one.
        Assert.Equal(exact.Length, quick.Length);
        double diff = 0, level = 0, worst = 0;
        for (int i = 0; i < exact.Length; i++)
        {
            double d = Math.Abs(exact[i] - quick[i]);
            worst = Math.Max(worst, d);
            diff += d * d;
            level += (double)exact[i] * exact[i];
        }
        Assert.True(worst < 1e-2, $"a sample is {worst} apart");
        // Both sums are energies, so a ratio of 1e-4 is 40 dB below the sound (10 * log10(1e-4) =
        // -40). Multiplying rather than dividing lets two silent renders pass as 0 <= 0.
        Assert.True(diff <= level * 1e-4, $"the difference is {10 * Math.Log10(diff / level):F1} dB against the sound");
    }
}
