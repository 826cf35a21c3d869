/*
 * Accepts each backend call and does nothing, so AudioSystem needs no null check.
 */
namespace Kestrin.Engine.Audio;

/// <summary>No device: everything plays silently.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(IReadOnlyList<AudioSource> playing) { }
}
