/*
 * Checks how an audio source keeps its play position when there is no sound device. Each test
 * gives a new AudioSource a one-second clip and moves the clock through host.Step, whose default
 * frame is 1/60 s, so frame counts turn directly into seconds. The clip is set before Play,
 * because playing without one does nothing.
 */
using Kestrin.Engine.Audio;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioClip OneSecond() => new("beep", new short[44100]);

    [Fact]
    public void Without_a_device_a_source_keeps_time_and_stops_at_the_end_of_its_clip()
    {
        using var host = TestGame.Start();
        var src = host.Runtime.CreateObject("sfx").AddComponent<AudioSource>();
        src.clip = OneSecond();
        src.Play();
        Assert.True(src.isPlaying);
        host.Runtime.Time.timeScale = 0.3f; // sound keeps real time
        host.Step(30);
        Assert.Equal(0.5f, src.time, 3);
        // Together 61 frames have now run, one more than the 60 that fill the clip, so the source
        // ends by itself and its time returns to 0.
        host.Step(31);
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
        Assert.Empty(host.Runtime.Audio.Playing);
    }

    [Fact]
    public void A_start_time_is_kept_and_playing_again_while_playing_starts_over()
    {
        using var host = TestGame.Start();
        var src = host.Runtime.CreateObject("bgm").AddComponent<AudioSource>();
        src.clip = OneSecond();
        src.time = 0.75f;
        src.Play();
        // Six frames add 0.1 s to the start time: 0.75 + 0.1 = 0.85.
        host.Step(6);
        Assert.Equal(0.85f, src.time, 3);
        src.Play();
        Assert.Equal(0f, src.time);
        host.Step(30);
        Assert.True(src.isPlaying); // it would have ended by now without the restart
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void A_looping_source_wraps_and_disabling_stops_it()
    {
        using var host = TestGame.Start();
        var src = host.Runtime.CreateObject("loop").AddComponent<AudioSource>();
        src.clip = OneSecond();
        src.loop = true;
        src.Play();
        // 90 frames are 1.5 s; the wrap takes off one clip length and leaves 0.5.
        host.Step(90);
        Assert.True(src.isPlaying);
        Assert.Equal(0.5f, src.time, 2);
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        new AudioSource().Play(); // no clip, no owner: nothing happens
    }
}
