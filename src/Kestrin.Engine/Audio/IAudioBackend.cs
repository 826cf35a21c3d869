namespace Kestrin.Engine.Audio;

/// <summary>The sound device. Without one (headless, or no audio hardware) sources still keep time, silently.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);

    /// <summary>Applies volume and other live changes once per frame.</summary>
    void Update(IReadOnlyList<AudioSource> playing);
}
