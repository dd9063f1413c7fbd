/*
 * Checks when a channel counts as playing, where it is in its clip, and how many voices are in
 * use. No device is attached, so nothing is mixed for an output and the position follows the time
 * handed to Runtime.Tick. The helpers come from AudioTestKit: Constant makes a clip of a chosen
 * length, Channel puts an AudioSource on a new object, and Frames ticks in steps of 1/60 s.
 * Lengths are therefore easiest to read as frames, with 0.5 s being 30.
 */
using LittleFixes.Engine.Audio;
using static LittleFixes.Engine.Tests.Audio.AudioTestKit;

namespace LittleFixes.Engine.Tests.Audio;

/// <summary>Channels on the silent output, as in a headless run: they play for a clip's length in real time.</summary>
public class AudioChannelTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // an ad stops game time; sound goes on
    public void A_clip_plays_for_its_length_of_real_time_whatever_the_time_scale(float timeScale)
    {
        var (rt, _) = NewRuntime();
        rt.Time.TimeScale = timeScale;
        var ch = Channel(rt, Constant(0.1f, 0.5f));
        ch.Play();

        Frames(rt, 29); // 0.483 s
        Assert.True(ch.IsPlaying);
        Frames(rt, 1); // 0.5 s: the clip is over
        Assert.False(ch.IsPlaying);
        // A clip that has run out reports position 0, not its length.
        Assert.Equal(0f, ch.PlaybackSeconds);
    }

    [Fact]
    public void A_long_frame_is_not_capped_for_sound()
    {
        var (rt, _) = NewRuntime();
        // The clip is longer than the tick, so it is still playing afterwards and has a position
        // to read. With the game clock's cap it would read 0.5.
        var ch = Channel(rt, Constant(0.1f, 1.5f));
        ch.Play();
        rt.Tick(1.2f); // the game clocks take only half a second of this
        Assert.InRange(ch.PlaybackSeconds, 1.19f, 1.21f);
    }

    [Fact]
    public void Play_restarts_the_clip_from_its_beginning()
    {
        var (rt, _) = NewRuntime();
        var ch = Channel(rt, Constant(0.1f, 0.5f));
        ch.Play();
        Frames(rt, 20);
        ch.Play();
        // The rewind shows at once, before another tick. From here the clip has its full 30 frames
        // again, which the 25 and 5 below use up.
        Assert.Equal(0f, ch.PlaybackSeconds);
        Frames(rt, 25); // 45 frames since the first Play, past its length
        Assert.True(ch.IsPlaying);
        Frames(rt, 5);
        Assert.False(ch.IsPlaying);
    }

    [Fact]
    public void A_clip_played_once_overlaps_the_channel_clip_without_stopping_it()
    {
        var (rt, _) = NewRuntime();
        var ch = Channel(rt, Constant(0.1f, 1f));
        ch.Play();
        Frames(rt, 6);
        ch.PlayOneShot(Constant(0.1f, 0.2f));
        ch.PlayOneShot(Constant(0.1f, 0.2f));
        // One voice for the channel's own clip and one for each clip played once.
        Assert.Equal(3, rt.Audio.ActiveVoices);
        Assert.InRange(ch.PlaybackSeconds, 0.09f, 0.11f); // the channel's clip did not restart

        // 12 frames are 0.2 s, the full length of the two short clips. The channel's clip is then
        // only 0.3 s into its 1 s.
        Frames(rt, 12);
        Assert.Equal(1, rt.Audio.ActiveVoices);
        Assert.True(ch.IsPlaying);
    }

    [Fact]
    public void A_channel_with_only_a_clip_played_once_is_playing_until_that_clip_ends()
    {
        // The drawing sound waits for a drag sound on the same channel to finish.
        var (rt, _) = NewRuntime();
        var ch = Channel(rt);
        ch.PlayOneShot(Constant(0.1f, 0.25f), 0.5f);
        Assert.True(ch.IsPlaying);
        // 0.25 s is 15 frames, so the clip still sounds after 14 and is over after one more.
        Frames(rt, 14);
        Assert.True(ch.IsPlaying);
        Frames(rt, 1);
        Assert.False(ch.IsPlaying);
    }

    [Fact]
    public void Stop_silences_the_clip_and_every_clip_played_once()
    {
        var (rt, _) = NewRuntime();
        var ch = Channel(rt, Constant(0.1f, 1f));
        var other = Channel(rt, name: "other");
        ch.Play();
        ch.PlayOneShot(Constant(0.1f, 1f));
        other.PlayOneShot(Constant(0.1f, 1f));

        ch.Stop();

        Assert.False(ch.IsPlaying);
        Assert.True(other.IsPlaying);
        // Two of the three voices belonged to the stopped channel; the one left is on the other
        // channel.
        Assert.Equal(1, rt.Audio.ActiveVoices);
    }

    [Fact]
    public void A_muted_channel_keeps_moving_on_and_reports_playing()
    {
        var (rt, _) = NewRuntime();
        var ch = Channel(rt, Constant(0.1f, 0.5f));
        ch.Mute = true;
        ch.Play();
        Frames(rt, 15);
        Assert.True(ch.IsPlaying);
        // Muting does not hold the clip: 15 frames move it on by 0.25 s, and it ends on time after
        // 15 more.
        Assert.InRange(ch.PlaybackSeconds, 0.24f, 0.26f);
        Frames(rt, 15);
        Assert.False(ch.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_past_its_length_and_wraps()
    {
        var (rt, _) = NewRuntime();
        var ch = Channel(rt, Constant(0.1f, 0.5f));
        ch.Loop = true;
        ch.Play();
        Frames(rt, 75); // 1.25 s
        Assert.True(ch.IsPlaying);
        // Two full rounds of 0.5 s are taken off 1.25 s, which leaves 0.25.
        Assert.InRange(ch.PlaybackSeconds, 0.24f, 0.26f);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_Play_starts_the_new()
    {
        var (rt, _) = NewRuntime();
        var ch = Channel(rt, Constant(0.1f, 1f, "home"));
        ch.Play();
        Frames(rt, 10);
        // Assigning a clip only stops the old sound. The new one stays silent until Play is
        // called, so callers that swap music need both steps.
        ch.Clip = Constant(0.1f, 1f, "gameplay");
        Assert.False(ch.IsPlaying);
        ch.Play();
        Assert.True(ch.IsPlaying);
        Assert.Equal("gameplay", ch.Clip!.Name);
    }

    [Fact]
    public void Disabling_a_channel_stops_it_and_a_channel_without_a_clip_plays_nothing()
    {
        var (rt, _) = NewRuntime();
        var ch = Channel(rt, Constant(0.1f, 1f));
        ch.Play();
        ch.PlayOneShot(Constant(0.1f, 1f));
        // Takes effect at once for both voices, with no tick in between.
        ch.GameObject.SetActive(false);
        Assert.False(ch.IsPlaying);
        Assert.Equal(0, rt.Audio.ActiveVoices);

        ch.GameObject.SetActive(true);
        ch.Play(); // plays again once enabled
        Assert.True(ch.IsPlaying);

        var empty = Channel(rt, name: "empty");
        // Neither a channel without a clip nor a null clip may throw or take up a voice.
        empty.Play();
        empty.PlayOneShot(null);
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void Destroying_a_channel_frees_its_voices()
    {
        var (rt, _) = NewRuntime();
        var ch = Channel(rt, Constant(0.1f, 1f));
        ch.Play();
        ch.PlayOneShot(Constant(0.1f, 1f));
        rt.Destroy(ch.GameObject);
        // The voices are counted after a tick, which gives the destruction time to be carried out.
        rt.Tick(1f / 60);
        Assert.Equal(0, rt.Audio.ActiveVoices);
    }

    [Fact]
    public void A_full_pool_of_clips_played_once_lets_the_one_furthest_along_go()
    {
        var (rt, _) = NewRuntime();
        var ch = Channel(rt);
        var first = Constant(0.1f, 2f);
        ch.PlayOneShot(first);
        Frames(rt, 6);
        // Starts at 1 because the long clip already holds one place. The new clips are at position
        // 0 while the long one is 0.1 s in, which makes it the one to go.
        for (int i = 1; i < AudioSystem.MaxOneShots; i++) ch.PlayOneShot(Constant(0.1f, 0.5f));
        Assert.Equal(AudioSystem.MaxOneShots, rt.Audio.ActiveVoices);

        ch.PlayOneShot(Constant(0.1f, 0.5f));

        Assert.Equal(AudioSystem.MaxOneShots, rt.Audio.ActiveVoices);
        // 31 frames are just over 0.5 s. The long clip would by then be about 0.62 s into its 2 s
        // and would keep the channel playing.
        Frames(rt, 31); // all the short ones are done; had the first survived, it would still play
        Assert.False(ch.IsPlaying);
    }

    [Fact]
    public void A_channel_from_a_template_file_plays_its_recipe_clip_on_awake()
    {
        var dir = AssetFolder();
        File.WriteAllText(Path.Combine(dir, "Audio", "tone.json"),
            """{ "instruments": { "a": { "wave": "sine" } }, "notes": [ { "instrument": "a", "pitch": "A4", "hold": 0.3 } ] }""");
        // "Clip" holds an asset path, and the field's type makes it load as a sound. The clip
        // takes its name from the last part of that path.
        File.WriteAllText(Path.Combine(dir, "Music.json"),
            """{ "name": "Music", "components": [ { "type": "AudioSource", "Clip": "Audio/tone", "Loop": true, "Volume": 0.5, "PlayOnAwake": true } ] }""");
        var (rt, log) = NewRuntime(dir);

        // No tick follows, so PlayOnAwake must already have started the clip by the time
        // Instantiate returns.
        var music = rt.Instantiate(rt.Assets.LoadTemplate("Music")!).GetComponent<AudioSource>()!;

        Assert.Empty(log.Errors);
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(0.5f, music.Volume);
        Assert.Equal("tone", music.Clip!.Name);
        // The field and a direct load share one clip object, so the recipe is not turned into a
        // second copy.
        Assert.Same(rt.Assets.Load<AudioClip>("Audio/tone"), music.Clip);
    }
}
