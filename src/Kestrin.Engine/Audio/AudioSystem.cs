/*
 * Passes starts, and stops of listed sources, straight to the backend; Update advances each source
 * per frame and drops those that have ended.
 */
namespace Kestrin.Engine.Audio;

/// <summary>Keeps the playing sources and advances their play positions in real time.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _playing = new();

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Master volume from 0 to 1.</summary>
    public float masterVolume { get; set; } = 1f;

    public IReadOnlyList<AudioSource> Playing => _playing;

    internal void Started(AudioSource s)
    {
        // A source started again stays listed once, so one frame does not advance it twice.
        if (!_playing.Contains(s)) _playing.Add(s);
        Backend.Play(s);
    }

    internal void Stopped(AudioSource s)
    {
        if (_playing.Remove(s)) Backend.Stop(s);
    }

    public void Update(float unscaledDelta)
    {
        // Runs backwards because RemoveAt shifts later entries, and a forward loop would skip one.
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (!s.Advance(unscaledDelta)) { _playing.RemoveAt(i); Backend.Stop(s); }
        }
        Backend.Update(_playing);
    }
}
