/*
 * Checks the samples that reach an output device. RecordingDevice asks for a set number of sample
 * frames per game frame and keeps all it receives; Runtime.Tick makes the mixer fill that request
 * from the playing channels. Most clips hold one constant value, so volumes and sums can be read
 * straight off single samples. The device is attached before the channels start playing.
 */
using LittleFixes.Engine.Audio;
using static LittleFixes.Engine.Tests.Audio.AudioTestKit;

namespace LittleFixes.Engine.Tests.Audio;

/// <summary>The mix a real output receives, through the runtime's frame loop.</summary>
public class AudioMixTests
{
    private static void Frame(Runtime rt, RecordingDevice device)
    {
        // Has to come before Tick. It clears the device's count of delivered frames; without it
        // the device would want nothing after the first frame and no more samples would arrive.
        device.NextFrame();
        rt.Tick(1f / 60);
    }

    /// <summary>
    /// The voices hold 0.2 and 0.3. Halving the first volume gives 0.1 + 0.3 = 0.4, halving the
    /// second gives 0.2 + 0.15 = 0.35, and halving the master halves the sum of 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.4f)]     // a channel's volume scales only its own voice
    [InlineData(1f, 0.5f, 1f, 0.35f)]
    [InlineData(1f, 1f, 0.5f, 0.25f)]    // the master volume scales everything
    public void Voices_add_under_their_volumes(float volumeA, float volumeB, float master, float expected)
    {
        var (rt, _) = NewRuntime();
        var device = new RecordingDevice();
        rt.UseAudioDevice(device);
        rt.Audio.Volume = master;
        var a = Channel(rt, Constant(0.2f, 1f), "a");
        var b = Channel(rt, Constant(0.3f, 1f), "b");
        a.Volume = volumeA;
        b.Volume = volumeB;
        a.Play();
        b.Play();

        Frame(rt, device);

        // The device is mono by default, so the count of samples equals the 735 frames it asked
        // for.
        Assert.Equal(735, device.Samples.Count);
        Assert.All(device.Samples, s => Assert.Equal(expected, s, 5));
    }

    [Fact]
    public void A_clip_played_once_scales_by_its_own_volume_and_its_channel_volume()
    {
        var (rt, _) = NewRuntime();
        var device = new RecordingDevice();
        rt.UseAudioDevice(device);
        var ch = Channel(rt, Constant(0.2f, 1f));
        ch.Volume = 0.5f;
        ch.Play();
        ch.PlayOneShot(Constant(0.4f, 1f), 0.5f);

        Frame(rt, device);

        Assert.Equal(0.2f, device.Samples[100], 5); // 0.5 * (0.2 + 0.4 * 0.5)
    }

    [Fact]
    public void The_limiter_keeps_a_pile_of_loud_voices_under_full_scale()
    {
        var (rt, _) = NewRuntime();
        var device = new RecordingDevice(channels: 2);
        rt.UseAudioDevice(device);
        var ch = Channel(rt, Constant(0.9f, 1f));
        ch.Play();
        for (int i = 0; i < 3; i++) ch.PlayOneShot(Constant(0.9f, 1f)); // 3.6 before the limiter

        // Several frames, so the ceiling is checked both at the first loud samples and after the
        // limiter has been working for a while.
        for (int i = 0; i < 5; i++) Frame(rt, device);

        var mix = device.Samples.ToArray();
        Assert.True(Peak(mix) <= AudioSystem.MixCeiling, $"peak {Peak(mix)}");
        Assert.True(Peak(mix) > 0.9f, "the mix is ducked, not silenced");
        // Samples alternate left and right, so each pair belongs to one moment.
        for (int i = 0; i < mix.Length; i += 2) Assert.Equal(mix[i], mix[i + 1]); // stereo: both sides alike
    }

    [Fact]
    public void A_muted_channel_is_silent_in_the_mix_but_still_moves_on()
    {
        var (rt, _) = NewRuntime();
        var device = new RecordingDevice();
        rt.UseAudioDevice(device);
        var muted = Channel(rt, Constant(0.5f, 0.5f), "muted");
        var heard = Channel(rt, Constant(0.1f, 2f), "heard");
        muted.Mute = true;
        muted.Play();
        heard.Play();

        // 15 frames bring the muted clip to 0.25 s of its 0.5 s, so it still has sound left when
        // it is unmuted.
        for (int i = 0; i < 15; i++) Frame(rt, device);
        Assert.All(device.Samples, s => Assert.Equal(0.1f, s, 5));
        Assert.InRange(muted.PlaybackSeconds, 0.24f, 0.26f);

        muted.Mute = false; // unmuting picks up where the clip has got to
        Frame(rt, device);
        // 0.5 + 0.1. Only the last sample is read, so the test does not fix how the sound comes
        // back within the frame.
        Assert.Equal(0.6f, device.Samples[^1], 5);
    }

    [Fact]
    public void A_looping_clip_wraps_inside_one_buffer_and_an_ending_clip_leaves_silence()
    {
        var (rt, _) = NewRuntime();
        // One buffer of 1000 frames is longer than three rounds of the 300-sample ramp, so the
        // loop has to wrap several times within a single fill.
        var device = new RecordingDevice(framesPerFrame: 1000);
        rt.UseAudioDevice(device);
        var ramp = new float[300];
        // Each sample tells its own position, so a value in the mix shows where in the ramp the
        // loop was.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 1000f;
        var loop = Channel(rt, new AudioClip("ramp", ramp), "loop");
        loop.Loop = true;
        loop.Play();
        var once = Channel(rt, Constant(0.25f, 0.005f), "once");
        once.Play();

        Frame(rt, device);

        var s = device.Samples;
        Assert.Equal(0.25f + 0.1f, s[100], 5);
        Assert.Equal(0f, s[300], 5);          // the ramp starts again, the short clip (220 frames) is over
        // Two rounds take 600 samples, which leaves position 50 and the value 0.05.
        Assert.Equal(0.05f, s[650], 5);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void A_device_the_mixer_cannot_drive_is_refused_with_one_message_and_sound_goes_silent()
    {
        var (rt, log) = NewRuntime();
        var odd = new OddRateDevice();
        rt.UseAudioDevice(odd);
        // The runtime closes the device it turns down, so the caller does not have to.
        Assert.True(odd.Closed);
        Assert.True(rt.Audio.IsSilent);
        Assert.Single(log.Errors);
        Assert.Contains("22050 Hz", log.Errors[0]);
    }

    [Fact]
    public void Closing_the_audio_closes_the_device_and_channels_go_on_silently()
    {
        var (rt, _) = NewRuntime();
        var device = new RecordingDevice();
        rt.UseAudioDevice(device);
        var ch = Channel(rt, Constant(0.1f, 0.5f));
        ch.Play();
        rt.Audio.Close();
        Assert.True(device.Closed);
        // 30 frames are the clip's full 0.5 s: without a device the channel still reaches its end
        // instead of hanging in the playing state.
        Frames(rt, 30);
        Assert.False(ch.IsPlaying);
    }

    /// <summary>
    /// Differs from what the mixer accepts in its sample rate. It does ask for frames, and Submit
    /// throws, so a mixer that fed it anyway would fail the test.
    /// </summary>
    private sealed class OddRateDevice : IAudioDevice
    {
        public bool Closed;
        public int SampleRate => 22050;
        public int Channels => 2;
        public bool IsSilent => false;
        public int FramesWanted => 512;
        public void Submit(ReadOnlySpan<float> interleaved) => throw new InvalidOperationException("never fed");
        public void Close() => Closed = true;
    }
}
