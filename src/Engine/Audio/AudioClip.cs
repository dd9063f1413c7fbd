using System.Runtime.InteropServices;
using System.Text.Json;

namespace LittleFixes.Engine.Audio;

/// <summary>
/// A sound ready to play: mono float samples at 44100 Hz. Clips are made from recipes: "Audio/click" is
/// Assets/Audio/click.json. A recipe that cannot be read is reported once, naming the file and the field,
/// and the clip stays missing.
///
/// Loading reads the recipe and works out its length, nothing more: a silent device (headless, no sound
/// card) only needs lengths, since its channels just count samples. With a real device the samples are
/// rendered on a worker thread at once (or read from the disk cache, keyed by the recipe's text), and
/// the first play of a clip that is not ready yet waits for it.
/// </summary>
public sealed class AudioClip : IAsset<AudioClip>
{
    public const int SampleRate = 44100;
    /// <summary>Changes whenever the synth's output changes, so sounds kept on disk by an older build are not used.</summary>
    private const string SynthVersion = "synth 2";
    private const string CacheKind = "sounds";

    private float[]? _samples;
    private readonly Lazy<float[]>? _render;
    private bool _background;

    public AudioClip(string name, float[] samples)
    {
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
    }

    /// <summary>A clip of a known length whose samples are made on first use (or earlier, by <see cref="RenderInBackground"/>).</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> render)
    {
        Name = name;
        SampleCount = sampleCount;
        _render = new Lazy<float[]>(() =>
        {
            var s = render();
            if (s.Length != sampleCount) throw new InvalidOperationException($"audio clip \"{name}\": rendered {s.Length} samples, expected {sampleCount}");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The recipe's name without its folder ("click").</summary>
    public string Name { get; }

    /// <summary>Mono samples in [-1, 1]; shared by every channel that plays the clip, never changed. Waits for them if they are still being made.</summary>
    public float[] Samples => _samples ??= _render!.Value;

    /// <summary>True once the samples exist, so reading <see cref="Samples"/> will not wait.</summary>
    public bool IsRendered => _samples != null || _render!.IsValueCreated;

    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    public override string ToString() => Name;

    /// <summary>Starts making the samples on a worker thread, if they are not made or being made.</summary>
    public void RenderInBackground()
    {
        if (IsRendered || _background) return;
        _background = true;
        // A fault is kept by the Lazy and met again at the clip's first play.
        BackgroundWork.Run(() => _ = _render!.Value);
    }

    public static AudioClip? LoadAsset(AssetDatabase assets, string path)
    {
        var file = assets.ResolveFile(path, ".json");
        if (file == null)
        {
            assets.Log.Error($"audio clip \"{path}\": no recipe {path}.json under {assets.Root}");
            return null;
        }
        try
        {
            var runtime = assets.Runtime;
            var clip = FromRecipe(System.IO.Path.GetFileNameWithoutExtension(file), JsonText.ReadFile(file), runtime.Cache);
            if (!runtime.Audio.IsSilent) clip.RenderInBackground();
            return clip;
        }
        catch (RecipeException e) { assets.Log.Error($"{file}: field \"{e.Field}\": {e.Message}"); }
        catch (JsonException e) { assets.Log.Error($"{file}: not valid JSON: {e.Message}"); }
        catch (IOException e) { assets.Log.Error($"{file}: cannot be read: {e.Message}"); }
        return null;
    }

    /// <summary>
    /// A clip of a recipe's text, its samples made when first asked for, through the disk cache when one is
    /// given; throws <see cref="RecipeException"/> or <see cref="JsonException"/> when the recipe is bad.
    /// </summary>
    public static AudioClip FromRecipe(string name, string json, DiskCache? cache = null)
    {
        var recipe = SoundRecipeReader.Parse(json);
        int count = Synth.SampleCount(recipe);
        if (cache == null) return new AudioClip(name, count, () => Synth.Render(recipe));
        string key = DiskCache.Key(SynthVersion, json);
        return new AudioClip(name, count, () =>
        {
            if (cache.Read<float>(CacheKind, key) is { } kept && kept.Length == count && AllInRange(kept)) return kept;
            var samples = Synth.Render(recipe);
            cache.Write(CacheKind, key, MemoryMarshal.AsBytes(samples.AsSpan()));
            return samples;
        });
    }

    private static bool AllInRange(float[] samples)
    {
        foreach (var s in samples)
            if (!(s >= -1f && s <= 1f)) return false;
        return true;
    }
}
