using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrin.Engine.Audio;
using Kestrin.Engine.Platform;
using Raylib_cs;

namespace Kestrin.Desktop.Audio;

/// <summary>
/// Plays sources through the sound device: one 44.1 kHz mono stream whose buffers the mixer fills on the
/// device's thread. Without a device the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;

    // Raylib's stream callback carries no user data, so the one open device is reached through this field.
    private static AudioMixer _open;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly AudioStream _stream;

    private RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        _stream = Raylib.LoadAudioStream(SampleRate, 16, 1);
        _open = _mixer;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Opens the sound device, or returns a silent backend (with one log line) when there is none.</summary>
    public static IAudioBackend Open(DebugLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Log("No audio device found: the game runs without sound.");
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend();
    }

    public void Play(AudioSource source) => _mixer.Play(source);
    public void Stop(AudioSource source) => _mixer.Stop(source);
    public void Update(IReadOnlyList<AudioSource> playing) => _mixer.Update();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames) => _open?.Mix(new Span<short>(buffer, (int)frames));

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        if (_open == _mixer) _open = null;
        Raylib.CloseAudioDevice();
    }
}
