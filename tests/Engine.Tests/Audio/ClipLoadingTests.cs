/*
 * Checks where a clip's samples come from: nowhere on a silent output, a worker thread on a real
 * one, or the disk cache. The playback tests run a Runtime frame by frame, while the cache tests
 * call AudioClip.FromRecipe directly with a DiskCache over a temporary folder. Expected sound
 * comes from running Synth.Render on the same recipe, so a change to the synthesizer does not need
 * new numbers here.
 */
using LittleFixes.Engine.Audio;
using LittleFixes.Engine.Tests.TestSupport;
using static LittleFixes.Engine.Tests.Audio.AudioTestKit;

namespace LittleFixes.Engine.Tests.Audio;

/// <summary>
/// Loading a clip: a silent output needs only its length, a real one gets its samples made on a worker
/// thread, and the disk cache hands back what an earlier run made, never a bad file.
/// </summary>
public class ClipLoadingTests
{
    /// <summary>
    /// Two overlapping notes: the second starts at 0.1 s, holds for 0.3 and releases over 0.05,
    /// which gives the length of about 0.45 s.
    /// </summary>
    private const string Chime = """
        { "instruments": { "bell": { "wave": "sine", "envelope": { "attack": 0.002, "decay": 0.3, "sustain": 0, "release": 0.05 },
                                     "partials": [ { "ratio": 2.76, "gain": 0.3, "decay": 0.1 } ] } },
          "notes": [ { "instrument": "bell", "pitch": "E6", "hold": 0.3 }, { "instrument": "bell", "pitch": "B6", "at": 0.1, "hold": 0.3 } ] }
        """;

    private static (Runtime Runtime, RecordingLog Log) WithRecipe(string json)
    {
        // No audio device is attached here; a test that needs real output calls UseAudioDevice
        // before it loads the clip.
        var dir = AssetFolder();
        File.WriteAllText(Path.Combine(dir, "Audio", "chime.json"), json);
        return NewRuntime(dir);
    }

    [Fact]
    public void On_a_silent_output_a_clip_renders_nothing_yet_plays_for_exactly_its_length()
    {
        var (rt, log) = WithRecipe(Chime);
        var clip = rt.Assets.Load<AudioClip>("Audio/chime")!;
        int expected = Synth.Render(SoundRecipeReader.Parse(Chime)).Length;
        Assert.Equal(expected, clip.SampleCount);

        var ch = Channel(rt, clip);
        ch.Play();
        ch.PlayOneShot(clip);
        // About 0.45 s long: playing a frame before its end, over a frame after it.
        int frames = (int)(clip.Length * 60);
        // At 60 frames a second 0.45 s is about 27 frames, so the channel is checked after 26 and
        // again after 28, leaving room for rounding.
        Frames(rt, frames - 1);
        Assert.True(ch.IsPlaying);
        Frames(rt, 2);
        Assert.False(ch.IsPlaying);
        Assert.False(clip.IsRendered);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void On_a_real_output_a_clip_is_made_on_a_worker_and_its_first_play_sounds_in_full()
    {
        var (rt, _) = WithRecipe(Chime);
        var device = new RecordingDevice(channels: 1, framesPerFrame: 735);
        rt.UseAudioDevice(device);
        var clip = rt.Assets.Load<AudioClip>("Audio/chime")!;
        var ch = Channel(rt, clip);
        ch.Play();
        for (int i = 0; i < 30; i++)
        {
            // Resets the device's tally of frames received. Without it the device would want
            // nothing after the first tick and the recording would stop there.
            device.NextFrame();
            rt.Tick(1f / 60);
        }
        Assert.True(clip.IsRendered);
        var expected = Synth.Render(SoundRecipeReader.Parse(Chime));
        // Compares from the first recorded sample, so time spent rendering may neither cut the
        // start nor put silence before it. Thirty ticks of up to 735 samples give 22050, enough to
        // hold the clip.
        Assert.Equal(expected, device.Samples.GetRange(0, expected.Length));
    }

    [Fact]
    public void A_cached_sound_is_read_back_and_a_bad_cache_file_is_made_again_and_rewritten()
    {
        using var folder = new TestFolder();
        var log = new RecordingLog();
        var cache = new DiskCache(folder.Path, log);
        var first = AudioClip.FromRecipe("chime", Chime, cache).Samples;
        var file = Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "sounds")));

        // Read back as it was written.
        Assert.Equal(first, AudioClip.FromRecipe("chime", Chime, cache).Samples);

        // Cut short, garbled, emptied: each is ignored, the sound made again and the file written anew.
        var good = File.ReadAllBytes(file);
        var garbled = (byte[])good.Clone();
        // Flips one bit near the end and keeps the length, so a size check alone would not notice
        // the damage.
        garbled[^7] ^= 0x40;
        foreach (var bad in new[] { good[..(good.Length / 2)], garbled, Array.Empty<byte>() })
        {
            File.WriteAllBytes(file, bad);
            Assert.Equal(first, AudioClip.FromRecipe("chime", Chime, cache).Samples);
            // The rewritten file must match the first one byte for byte, so the same recipe has to
            // be stored the same way each time.
            Assert.Equal(good, File.ReadAllBytes(file));
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_changed_recipe_is_a_new_cache_entry()
    {
        using var folder = new TestFolder();
        var cache = new DiskCache(folder.Path, new RecordingLog());
        var a = AudioClip.FromRecipe("chime", Chime, cache).Samples;
        // The clip's name stays "chime" and just one pitch changes, so the cache has to tell
        // entries apart by the recipe's content.
        var b = AudioClip.FromRecipe("chime", Chime.Replace("\"E6\"", "\"D6\""), cache).Samples;
        Assert.NotEqual(a, b);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder.Path, "sounds")).Length);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_is_reported_once_and_sounds_still_play()
    {
        using var folder = new TestFolder();
        // A file where the folder should be: nothing can be made under it.
        string blocked = folder.File("not-a-folder");
        File.WriteAllText(blocked, "");
        var log = new RecordingLog();
        var cache = new DiskCache(blocked, log);
        var expected = Synth.Render(SoundRecipeReader.Parse(Chime));
        Assert.Equal(expected, AudioClip.FromRecipe("chime", Chime, cache).Samples);
        // A second clip meets the same blocked folder, which shows that the notice is given once
        // per cache and not once per sound. It goes to the infos because the sound itself is still
        // made.
        Assert.Equal(expected, AudioClip.FromRecipe("chime2", Chime, cache).Samples);
        Assert.Single(log.Infos, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }
}
