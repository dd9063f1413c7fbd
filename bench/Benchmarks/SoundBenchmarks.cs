using BenchmarkDotNet.Attributes;
using LittleFixes.Engine;

namespace LittleFixes.Benchmarks;

/// <summary>
/// Rendering one of the game's recipes: every sine and bend worked out afresh at each sample (the baseline,
/// as the synth first did it) against the phasor loop. An effect and the home screen's music loop.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private SoundRecipe _recipe = null!;

    [Params("sfx_win", "music_home")]
    public string Recipe = "";

    [GlobalSetup]
    public void Setup()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "Audio", Recipe + ".json");
        _recipe = SoundRecipeReader.Parse(File.ReadAllText(file));
    }

    [Benchmark(Baseline = true)]
    public float[] SineEverySample() => Synth.RenderExact(_recipe);

    [Benchmark]
    public float[] PhasorLoop() => Synth.Render(_recipe);
}
