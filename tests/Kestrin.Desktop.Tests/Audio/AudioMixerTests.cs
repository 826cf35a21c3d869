/*
 * Plays short made-up clips through the mixer and compares the mixed samples exactly. Source
 * builds an audio source on a headless runtime, Play hands it to the mixer, and Mix pulls the next
 * frames. Successive Mix calls continue where the last one stopped, so the order of calls within a
 * test matters.
 */
using Kestrin.Desktop.Audio;
using Kestrin.Engine.Audio;
using Kestrin.Engine.Hosting;

namespace Kestrin.Desktop.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The output rate is 1000 Hz, the default rate of Source, so one output frame is one clip
    /// sample and lasts a millisecond.
    /// </summary>
    private readonly AudioMixer _mixer = new(1000);

    public void Dispose() => _host.Dispose();

    private AudioSource Source(short[] samples, int frequency = 1000, float volume = 1f, float startTime = 0f, bool loop = false)
    {
        var s = _host.Runtime.CreateObject("Sound").AddComponent<AudioSource>();
        s.clip = new AudioClip("clip", samples, frequency);
        s.volume = volume;
        s.time = startTime;
        s.loop = loop;
        return s;
    }

    private short[] Mix(int frames)
    {
        var buffer = new short[frames];
        _mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>
    /// Gives 100, 200, 300 and so on, so a sample's value tells its position in the clip. It holds
    /// up to n = 327, after which the cast to short overflows.
    /// </summary>
    private static short[] Ramp(int n) => Enumerable.Range(1, n).Select(i => (short)(i * 100)).ToArray();

    [Fact]
    public void A_clip_plays_from_its_start_time_and_then_ends()
    {
        _mixer.Play(Source(Ramp(10), startTime: 0.004f)); // 4 samples in at 1000 Hz
        // Six of the ten samples remain after the four skipped; the rest of the buffer is silence,
        // and the finished voice is gone after the same Mix.
        Assert.Equal(new short[] { 500, 600, 700, 800, 900, 1000, 0, 0 }, Mix(8));
        Assert.Equal(0, _mixer.VoiceCount);
    }

    [Theory]
    [InlineData(0.5f, 1000, 500)]
    [InlineData(0f, 1000, 0)]
    [InlineData(2f, 1000, 1000)] // volumes are capped at full
    public void Volume_scales_the_samples(float volume, short sample, short expected)
    {
        _mixer.Play(Source(new[] { sample, sample }, volume: volume));
        Assert.Equal(expected, Mix(1)[0]);
    }

    [Fact]
    public void Volume_changes_and_mute_apply_on_the_next_update()
    {
        var s = Source(Enumerable.Repeat((short)1000, 100).ToArray());
        _mixer.Play(s);
        Assert.Equal(1000, Mix(1)[0]);
        s.volume = 0.25f;
        // The changed volume is expected after Update has run: 1000 * 0.25 gives 250.
        _mixer.Update();
        Assert.Equal(250, Mix(1)[0]);
        s.mute = true;
        _mixer.Update();
        Assert.Equal(0, Mix(1)[0]);
    }

    [Fact]
    public void A_looping_clip_wraps_around()
    {
        _mixer.Play(Source(new short[] { 1, 2, 3 }, loop: true));
        Assert.Equal(new short[] { 1, 2, 3, 1, 2, 3, 1 }, Mix(7));
        Assert.Equal(1, _mixer.VoiceCount);
    }

    [Fact]
    public void Voices_add_up_and_clip_instead_of_wrapping()
    {
        _mixer.Play(Source(new short[] { 30000, -30000, 100 }));
        _mixer.Play(Source(new short[] { 30000, -30000, 200 }));
        // The sums are 60000 and -60000, which stop at the limits of a short; wrapped, the first
        // would come out as -5536.
        Assert.Equal(new short[] { short.MaxValue, short.MinValue, 300 }, Mix(3));
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_to_the_output_rate()
    {
        _mixer.Play(Source(new short[] { 10, 20, 30, 40 }, frequency: 2000)); // twice as fast as the output
        // Each output frame moves two clip samples on, so indexes 0 and 2 are heard and the third
        // frame is past the end.
        Assert.Equal(new short[] { 10, 30, 0 }, Mix(3));
    }

    [Fact]
    public void Playing_again_restarts_and_stop_silences()
    {
        var s = Source(Ramp(10));
        _mixer.Play(s);
        Mix(3);
        _mixer.Play(s);
        // Playing a source that already sounds replaces its voice instead of adding one, and the
        // next sample is the first of the ramp again.
        Assert.Equal(1, _mixer.VoiceCount);
        Assert.Equal(100, Mix(1)[0]);
        _mixer.Stop(s);
        Assert.Equal(0, Mix(1)[0]);
        Assert.Equal(0, _mixer.VoiceCount);
    }
}
