using Kestrin.Engine.Audio;

namespace Kestrin.Desktop.Audio;

/// <summary>
/// Mixes the playing sources into mono 16-bit samples at a fixed output rate: each voice starts at its source's
/// start time, follows its volume, pitch and loop flag, and ends with its clip. The game's thread starts and
/// stops voices while the sound device's thread mixes, so every operation holds one lock briefly.
/// </summary>
public sealed class AudioMixer
{
    private const int Chunk = 4096;

    private sealed class Voice
    {
        public AudioSource Source;
        public short[] Samples;
        public double Position, Step;
        public float Volume;
        public bool Loop;
    }

    private readonly object _lock = new();
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly float[] _mix = new float[Chunk];

    public AudioMixer(int outputRate) { OutputRate = outputRate; }

    public int OutputRate { get; }

    public int VoiceCount
    {
        get { lock (_lock) return _voices.Count; }
    }

    /// <summary>Starts (or restarts) a source's voice from its current play position.</summary>
    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip == null || clip.Samples.Length == 0 || clip.frequency <= 0) return;
        lock (_lock)
        {
            RemoveVoice(source);
            var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
            v.Source = source;
            v.Samples = clip.Samples;
            v.Position = source.time * clip.frequency;
            Refresh(v);
            _voices.Add(v);
        }
    }

    public void Stop(AudioSource source)
    {
        lock (_lock) RemoveVoice(source);
    }

    /// <summary>Takes up volume, pitch and loop changes of the playing sources (once a frame).</summary>
    public void Update()
    {
        lock (_lock)
            for (int i = 0; i < _voices.Count; i++) Refresh(_voices[i]);
    }

    private void Refresh(Voice v)
    {
        var s = v.Source;
        var master = s.Runtime?.Audio.masterVolume ?? 1f;
        v.Volume = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * Math.Clamp(master, 0f, 1f);
        v.Loop = s.loop;
        var clip = s.clip;
        if (clip != null && clip.frequency > 0) v.Step = clip.frequency / (double)OutputRate * Math.Max(0.01f, s.pitch);
    }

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

    /// <summary>Fills the buffer with the sum of all voices (clipped), moving them on; ended voices are dropped.</summary>
    public void Mix(Span<short> output)
    {
        lock (_lock)
        {
            for (int done = 0; done < output.Length; done += Chunk)
            {
                int n = Math.Min(Chunk, output.Length - done);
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
                            v.Position %= samples.Length;
                            idx = (int)v.Position;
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
                var dst = output.Slice(done, n);
                for (int i = 0; i < n; i++) dst[i] = (short)MathF.Round(Math.Clamp(_mix[i], -1f, 32767f / 32768f) * 32768f);
            }
        }
    }
}
