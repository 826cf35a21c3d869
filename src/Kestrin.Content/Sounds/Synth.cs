namespace Kestrin.Content.Sounds;

/// <summary>
/// The game's small synthesiser: oscillators, envelopes, noise, filters and mixing into float buffers, then 16-bit
/// mono. Notes can wrap round the end of a buffer so music loops without a seam.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>One sample of a waveform at a phase in cycles.</summary>
    public static float Osc(Wave w, double phase, SeededRandom noise)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Square => p < 0.5 ? 0.8f : -0.8f,
            Wave.Saw => (float)(2 * p - 1) * 0.8f,
            _ => noise.NextFloat() * 2 - 1,
        };
    }

    /// <summary>Attack-decay-sustain-release level at time t of a note held for hold seconds.</summary>
    public static float Adsr(float t, float hold, float a, float d, float s, float r)
    {
        if (t < 0) return 0;
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1 - (1 - s) * (t - a) / d;
        else level = s;
        if (t > hold)
        {
            float held = hold < a ? hold / a : hold < a + d ? 1 - (1 - s) * (hold - a) / d : s;
            float k = (t - hold) / r;
            level = k >= 1 ? 0 : held * (1 - k);
        }
        return level;
    }

    /// <summary>Settings of one synthesised note.</summary>
    public struct Voice
    {
        public Wave wave;
        public float attack, decay, sustain, release;
        public float detune;        // cents of a second, detuned oscillator (0 = none)
        public float vibrato;       // depth in semitones
        public float pitchDrop;     // semitones the pitch falls over the note's first 80 ms
        public float cutoff;        // one-pole low-pass in Hz (0 = open)
        public float pan;           // unused in mono; kept so patches read like the music they make
    }

    /// <summary>Adds a note into buf at start seconds, wrapping past the end when wrap is set.</summary>
    public static void Note(float[] buf, float start, float hold, float freq, float gain, Voice v, SeededRandom rng, bool wrap = false)
    {
        int s0 = (int)(start * Rate);
        int len = (int)((hold + v.release) * Rate);
        double ph = 0, ph2 = rng.NextDouble();
        float lp = 0;
        float alpha = v.cutoff > 0 ? 1 - MathF.Exp(-2 * MathF.PI * v.cutoff / Rate) : 1;
        float detuneRatio = MathF.Pow(2, v.detune / 1200f);
        for (int i = 0; i < len; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) { if (!wrap) break; idx %= buf.Length; }
            if (idx < 0) continue;
            float t = i / (float)Rate;
            float f = freq;
            if (v.pitchDrop != 0) f *= MathF.Pow(2, -v.pitchDrop * MathF.Min(1, t / 0.08f) / 12f);
            if (v.vibrato != 0) f *= MathF.Pow(2, v.vibrato * MathF.Sin(t * 2 * MathF.PI * 5.5f) * MathF.Min(1, t / 0.3f) / 12f);
            ph += f / Rate;
            float x = Osc(v.wave, ph, rng);
            if (v.detune != 0)
            {
                ph2 += f * detuneRatio / Rate;
                x = (x + Osc(v.wave, ph2, rng)) * 0.5f;
            }
            lp += alpha * (x - lp);
            buf[idx] += lp * gain * Adsr(t, hold, v.attack, v.decay, v.sustain, v.release);
        }
    }

    /// <summary>Filtered noise with an exponential decay: hats, snares, whooshes, blasts.</summary>
    public static void Noise(float[] buf, float start, float length, float gain, float decay, float lowCut, float highCut, SeededRandom rng, bool wrap = false, float attack = 0.002f)
    {
        int s0 = (int)(start * Rate), len = (int)(length * Rate);
        float aLow = lowCut > 0 ? 1 - MathF.Exp(-2 * MathF.PI * lowCut / Rate) : 0;
        float aHigh = highCut > 0 ? 1 - MathF.Exp(-2 * MathF.PI * highCut / Rate) : 1;
        float lo = 0, hi = 0;
        for (int i = 0; i < len; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) { if (!wrap) break; idx %= buf.Length; }
            float t = i / (float)Rate;
            float x = rng.NextFloat() * 2 - 1;
            hi += aHigh * (x - hi);          // low-pass at highCut
            lo += aLow * (hi - lo);          // subtract a low-pass at lowCut: a band
            float env = MathF.Min(1, t / attack) * MathF.Exp(-t / decay);
            buf[idx] += (hi - lo) * gain * env;
        }
    }

    /// <summary>A swept sine: rises or falls from f0 to f1 over the length, with a decaying envelope.</summary>
    public static void Sweep(float[] buf, float start, float length, float f0, float f1, float gain, Wave w, SeededRandom rng, float decay = 10f)
    {
        int s0 = (int)(start * Rate), len = (int)(length * Rate);
        double ph = 0;
        for (int i = 0; i < len && s0 + i < buf.Length; i++)
        {
            float t = i / (float)len;
            float f = f0 * MathF.Pow(f1 / f0, t);
            ph += f / Rate;
            float env = MathF.Min(1, i / (0.005f * Rate)) * MathF.Exp(-t * length / decay) * (1 - t);
            buf[s0 + i] += Osc(w, ph, rng) * gain * env;
        }
    }

    /// <summary>A one-pole low-pass over a whole buffer.</summary>
    public static void LowPass(float[] buf, float cutoff)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate), y = 0;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>A feedback echo, wrapping round for loops.</summary>
    public static void Echo(float[] buf, float delay, float feedback, float mix, bool wrap)
    {
        int d = (int)(delay * Rate);
        var wet = new float[buf.Length];
        for (int pass = 0; pass < (wrap ? 2 : 1); pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                int j = i - d;
                float prev = j >= 0 ? wet[j] : wrap ? wet[j + buf.Length] : 0;
                wet[i] = buf[i] + prev * feedback;
            }
        for (int i = 0; i < buf.Length; i++) buf[i] += (wet[i] - buf[i]) * mix;
    }

    /// <summary>Scales to a peak, fades the ends of effects so they start and stop without clicks, and makes 16-bit samples.</summary>
    public static short[] Finish(float[] buf, float peak = 0.85f, bool loop = false)
    {
        float max = 1e-6f;
        foreach (var x in buf) max = MathF.Max(max, MathF.Abs(x));
        float g = peak / max;
        var o = new short[buf.Length];
        int fade = loop ? 0 : Math.Min(buf.Length / 4, Rate / 100);
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i] * g;
            if (fade > 0 && i >= buf.Length - fade) x *= (buf.Length - i) / (float)fade;
            // A gentle soft clip keeps loud mixes round.
            x = MathF.Tanh(x * 1.1f) / MathF.Tanh(1.1f);
            o[i] = (short)Math.Clamp(MathF.Round(x * 32767f), -32768, 32767);
        }
        return o;
    }
}
