using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrin.Engine.Audio;
using Kestrin.Engine.Platform;
using Raylib_cs;

namespace Kestrin.Desktop.Audio;

/// <summary>
/// Plays sources through the sound device: one 44.1 kHz mono stream whose buffers are mixed on the device's
/// thread from every playing clip, at its start time, volume and pitch. Without a device the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    private const int MixChunk = 4096;

    private sealed class Voice
    {
        public AudioSource Source;
        public short[] Samples;
        public double Position, Step;
        public float Volume;
        public bool Loop;
    }

    // Raylib's stream callback carries no user data, so the one open device is reached through this field.
    private static RaylibAudioBackend _open;

    private readonly object _lock = new();
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly float[] _mix = new float[MixChunk];
    private readonly AudioStream _stream;

    private RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        _stream = Raylib.LoadAudioStream(SampleRate, 16, 1);
        _open = this;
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

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip == null || clip.Samples.Length == 0) return;
        lock (_lock)
        {
            RemoveVoice(source);
            var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
            v.Source = source;
            v.Samples = clip.Samples;
            v.Position = source.time * clip.frequency;
            v.Step = clip.frequency / (double)SampleRate * Math.Max(0.01f, source.pitch);
            v.Volume = VolumeOf(source);
            v.Loop = source.loop;
            _voices.Add(v);
        }
    }

    public void Stop(AudioSource source)
    {
        lock (_lock) RemoveVoice(source);
    }

    public void Update(IReadOnlyList<AudioSource> playing)
    {
        lock (_lock)
        {
            for (int i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                var clip = v.Source.clip;
                v.Volume = VolumeOf(v.Source);
                v.Loop = v.Source.loop;
                if (clip != null) v.Step = clip.frequency / (double)SampleRate * Math.Max(0.01f, v.Source.pitch);
            }
        }
    }

    private static float VolumeOf(AudioSource s) =>
        s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * Math.Clamp(s.Runtime.Audio.masterVolume, 0f, 1f);

    private void RemoveVoice(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source != source) continue;
            Recycle(_voices[i]);
            _voices.RemoveAt(i);
        }
    }

    private void Recycle(Voice v)
    {
        v.Source = null;
        v.Samples = null;
        _spare.Push(v);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames) => _open?.Mix((short*)buffer, (int)frames);

    /// <summary>Runs on the device's thread: sums the voices into the buffer.</summary>
    private void Mix(short* output, int frames)
    {
        lock (_lock)
        {
            for (int done = 0; done < frames; done += MixChunk)
            {
                int n = Math.Min(MixChunk, frames - done);
                Array.Clear(_mix, 0, n);
                for (int vi = _voices.Count - 1; vi >= 0; vi--)
                {
                    var v = _voices[vi];
                    var samples = v.Samples;
                    float vol = v.Volume / 32768f;
                    bool ended = false;
                    for (int i = 0; i < n; i++)
                    {
                        int idx = (int)v.Position;
                        if (idx >= samples.Length)
                        {
                            if (!v.Loop) { ended = true; break; }
                            v.Position -= samples.Length;
                            idx = Math.Clamp((int)v.Position, 0, samples.Length - 1);
                        }
                        _mix[i] += samples[idx] * vol;
                        v.Position += v.Step;
                    }
                    if (ended)
                    {
                        Recycle(v);
                        _voices.RemoveAt(vi);
                    }
                }
                for (int i = 0; i < n; i++) output[done + i] = (short)(Math.Clamp(_mix[i], -1f, 1f) * 32767f);
            }
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        lock (_lock) _voices.Clear();
        if (_open == this) _open = null;
        Raylib.CloseAudioDevice();
    }
}
