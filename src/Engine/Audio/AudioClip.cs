using System.Text.Json;

namespace LittleFixes.Engine.Audio;

/// <summary>
/// A sound ready to play: mono float samples at 44100 Hz. Clips are made from recipes: "Audio/click" is
/// rendered from Assets/Audio/click.json when first loaded. A recipe that cannot be read is reported once,
/// naming the file and the field, and the clip stays missing.
/// </summary>
public sealed class AudioClip : IAsset<AudioClip>
{
    public const int SampleRate = 44100;

    public AudioClip(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
    }

    /// <summary>The recipe's name without its folder ("click").</summary>
    public string Name { get; }

    /// <summary>Mono samples in [-1, 1]; shared by every channel that plays the clip, never changed.</summary>
    public float[] Samples { get; }

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;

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
            return FromRecipe(System.IO.Path.GetFileNameWithoutExtension(file), JsonText.ReadFile(file));
        }
        catch (RecipeException e) { assets.Log.Error($"{file}: field \"{e.Field}\": {e.Message}"); }
        catch (JsonException e) { assets.Log.Error($"{file}: not valid JSON: {e.Message}"); }
        catch (IOException e) { assets.Log.Error($"{file}: cannot be read: {e.Message}"); }
        return null;
    }

    /// <summary>Renders a recipe's text; throws <see cref="RecipeException"/> or <see cref="JsonException"/> when it is bad.</summary>
    public static AudioClip FromRecipe(string name, string json) => new(name, Synth.Render(SoundRecipeReader.Parse(json)));
}
