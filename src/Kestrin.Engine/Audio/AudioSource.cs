using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Audio;

/// <summary>Plays a clip from a start time at a volume; keeps its position even without a sound device.</summary>
public sealed class AudioSource : Component
{
    private float _time;

    public AudioClip clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }

    public bool isPlaying { get; private set; }

    /// <summary>Play position in seconds; set it before Play to start later in the clip.</summary>
    public float time
    {
        get => _time;
        set => _time = clip == null ? 0 : Math.Clamp(value, 0, clip.length);
    }

    /// <summary>Bumped on every Play so the device restarts the voice even if it was already playing.</summary>
    public int PlayCount { get; private set; }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Plays from the set start time; a source already playing starts over from the beginning.</summary>
    public void Play()
    {
        if (clip == null) return;
        if (isPlaying) _time = 0;
        isPlaying = true;
        PlayCount++;
        Runtime.Audio.Started(this);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        _time = 0;
        Runtime.Audio.Stopped(this);
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Moves the play position on; false when a non-looping clip has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!isPlaying || clip == null) return false;
        _time += dt * pitch;
        if (_time < clip.length) return true;
        if (loop) { _time %= Math.Max(clip.length, 1e-6f); return true; }
        isPlaying = false;
        _time = 0;
        return false;
    }
}
