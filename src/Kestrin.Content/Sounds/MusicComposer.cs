using static Kestrin.Content.Sounds.Synth;

namespace Kestrin.Content.Sounds;

/// <summary>
/// The music: two long loops (the tower and the boss fight) written as chord progressions with sections that vary
/// the melody, the accompaniment and the drums, so minutes of play do not wear them out; and two stingers.
/// </summary>
internal static class MusicComposer
{
    // Chords as MIDI roots and qualities; 0 = major, 1 = minor.
    private readonly struct Chord
    {
        public Chord(int root, int minor) { Root = root; Minor = minor == 1; }
        public int Root { get; }
        public bool Minor { get; }
        public int[] Tones => new[] { Root, Root + (Minor ? 3 : 4), Root + 7 };
    }

    private static Chord C(int root, int minor = 0) => new(root, minor);

    private static Voice Pad => new() { wave = Wave.Saw, attack = 0.35f, decay = 0.5f, sustain = 0.7f, release = 0.6f, detune = 9, cutoff = 1100 };
    private static Voice Bass => new() { wave = Wave.Triangle, attack = 0.005f, decay = 0.2f, sustain = 0.7f, release = 0.08f, cutoff = 900 };
    private static Voice Arp => new() { wave = Wave.Square, attack = 0.003f, decay = 0.12f, sustain = 0.15f, release = 0.12f, cutoff = 2600 };
    private static Voice Lead => new() { wave = Wave.Triangle, attack = 0.02f, decay = 0.2f, sustain = 0.65f, release = 0.18f, vibrato = 0.12f, cutoff = 4000 };

    /// <summary>The tower: 96 beats a minute, C major, four sections of eight bars (about 80 seconds).</summary>
    public static float[] Main(SeededRandom r)
    {
        const float bpm = 96, beat = 60f / bpm, bar = beat * 4;
        // F=53 G=55 A=57 C=48 D=50 E=52 (roots an octave below middle C).
        var a = new[] { C(48), C(55), C(57, 1), C(53), C(48), C(55), C(53), C(55) };
        var b = new[] { C(57, 1), C(53), C(48), C(55), C(50, 1), C(55), C(48), C(48) };
        var bridge = new[] { C(53), C(55), C(52, 1), C(57, 1), C(53), C(55), C(48), C(55) };
        var sections = new[] { a, b, a, bridge };
        var buf = Buffer(bar * 32);
        var motif = Motif(r, 8);
        for (int s = 0; s < sections.Length; s++)
            for (int i = 0; i < 8; i++)
            {
                var ch = sections[s][i];
                float t0 = (s * 8 + i) * bar;
                // Pad: the triad, an octave up, held through the bar.
                foreach (var n in ch.Tones) Note(buf, t0, bar * 0.95f, Midi(n + 12), 0.06f, Pad, r, wrap: true);
                // Bass: root on 1, fifth on 3, with a pickup in the busier sections.
                Note(buf, t0, beat * 1.5f, Midi(ch.Root - 12), 0.32f, Bass, r, true);
                Note(buf, t0 + beat * 2, beat * 1.2f, Midi(ch.Root - 5), 0.26f, Bass, r, true);
                if (s % 2 == 1) Note(buf, t0 + beat * 3.5f, beat * 0.4f, Midi(ch.Root - 12 + 12), 0.18f, Bass, r, true);
                // Arpeggio: eighths over the chord; the pattern changes by section.
                int[] pattern = s switch { 0 => new[] { 0, 1, 2, 1, 0, 1, 2, 1 }, 1 => new[] { 0, 2, 1, 2, 0, 2, 1, 2 }, 2 => new[] { 2, 1, 0, 1, 2, 1, 0, 1 }, _ => new[] { 0, 1, 2, 3, 2, 1, 0, 1 } };
                for (int k = 0; k < 8; k++)
                {
                    int idx = pattern[k];
                    int note = idx == 3 ? ch.Root + 12 : ch.Tones[idx];
                    Note(buf, t0 + k * beat / 2, beat * 0.3f, Midi(note + 24), s == 0 && i < 2 ? 0.03f : 0.055f, Arp, r, true);
                }
                // Melody: a motif on chord tones, answered and varied; silent in the first four bars so the loop breathes.
                if (!(s == 0 && i < 4)) Melody(buf, t0, beat, ch, motif, s, i, r);
                Drums(buf, t0, beat, s, i, r);
            }
        Echo(buf, beat * 0.75f, 0.3f, 0.25f, wrap: true);
        return buf;
    }

    /// <summary>A rhythm and contour: for each eighth of a bar, -1 for a rest or a step in the chord's scale.</summary>
    private static int[] Motif(SeededRandom r, int length)
    {
        var m = new int[length];
        int pos = 2;
        for (int i = 0; i < length; i++)
        {
            if (i % 4 == 3 && r.Chance(0.5f)) { m[i] = -1; continue; }
            pos = Math.Clamp(pos + r.Range(-2, 3), 0, 6);
            m[i] = pos;
        }
        return m;
    }

    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11, 12, 14 };

    private static void Melody(float[] buf, float t0, float beat, Chord ch, int[] motif, int section, int barIndex, SeededRandom r)
    {
        // Even bars state the motif, odd bars answer it a step higher or lower; later sections ornament it.
        int shift = barIndex % 2 == 0 ? 0 : (barIndex % 4 == 1 ? 1 : -1);
        for (int k = 0; k < motif.Length; k++)
        {
            if (motif[k] < 0) continue;
            if (section == 1 && k % 2 == 1 && r.Chance(0.4f)) continue;   // a sparser second section
            int degree = Math.Clamp(motif[k] + shift, 0, Major.Length - 1);
            int note = 72 + Major[degree];
            // Strong beats land on a chord tone.
            if (k % 4 == 0) note = Nearest(note, ch);
            float len = (k + 1 < motif.Length && motif[k + 1] < 0) ? beat : beat * 0.45f;
            Note(buf, t0 + k * beat / 2, len, Midi(note), section == 3 ? 0.11f : 0.13f, Lead, r, true);
            if (section == 2 && k % 4 == 0) Note(buf, t0 + k * beat / 2, len, Midi(note - 12), 0.05f, Lead, r, true);
        }
    }

    private static int Nearest(int note, Chord ch)
    {
        int best = note, dist = 99;
        foreach (var t in ch.Tones)
            for (int o = -24; o <= 36; o += 12)
            {
                int n = t + o;
                if (Math.Abs(n - note) < dist) { dist = Math.Abs(n - note); best = n; }
            }
        return best;
    }

    private static void Drums(float[] buf, float t0, float beat, int section, int barIndex, SeededRandom r)
    {
        var kick = new Voice { wave = Wave.Sine, attack = 0.001f, decay = 0.12f, sustain = 0.1f, release = 0.08f, pitchDrop = 24 };
        Note(buf, t0, 0.05f, 110, 0.45f, kick, r, true);
        Note(buf, t0 + beat * 2, 0.05f, 110, 0.4f, kick, r, true);
        if (section >= 1 && barIndex % 2 == 1) Note(buf, t0 + beat * 2.5f, 0.05f, 110, 0.3f, kick, r, true);
        for (int k = 0; k < 8; k++)
            Noise(buf, t0 + k * beat / 2, 0.06f, k % 2 == 0 ? 0.05f : 0.08f, 0.02f, 7000, 0, r, true);
        if (section != 0 || barIndex >= 4)
        {
            Noise(buf, t0 + beat, 0.25f, 0.16f, 0.07f, 900, 6000, r, true);
            Noise(buf, t0 + beat * 3, 0.25f, 0.16f, 0.07f, 900, 6000, r, true);
        }
        if (barIndex == 7) for (int k = 0; k < 4; k++) Noise(buf, t0 + beat * 3 + k * beat / 4, 0.1f, 0.1f, 0.04f, 700, 5000, r, true);
    }

    /// <summary>The boss fight: 140 beats a minute in A minor, driving bass and a saw lead, 32 bars (about 55 seconds).</summary>
    public static float[] Boss(SeededRandom r)
    {
        const float bpm = 140, beat = 60f / bpm, bar = beat * 4;
        var a = new[] { C(57, 1), C(53), C(55), C(52), C(57, 1), C(53), C(50, 1), C(52) };
        var b = new[] { C(50, 1), C(57, 1), C(53), C(52), C(50, 1), C(57, 1), C(55), C(52) };
        var sections = new[] { a, a, b, a };
        var buf = Buffer(bar * 32);
        var motif = Motif(r, 8);
        var lead = new Voice { wave = Wave.Saw, attack = 0.01f, decay = 0.15f, sustain = 0.6f, release = 0.1f, detune = 12, cutoff = 2600, vibrato = 0.1f };
        for (int s = 0; s < sections.Length; s++)
            for (int i = 0; i < 8; i++)
            {
                var ch = sections[s][i];
                float t0 = (s * 8 + i) * bar;
                foreach (var n in ch.Tones) Note(buf, t0, bar * 0.9f, Midi(n + 12), 0.045f, Pad with { attack = 0.05f }, r, true);
                for (int k = 0; k < 8; k++)
                    Note(buf, t0 + k * beat / 2, beat * 0.35f, Midi(ch.Root - 12 + (k % 4 == 3 ? 12 : 0)), 0.28f, Bass with { wave = Wave.Saw, cutoff = 700 }, r, true);
                if (s > 0)
                    for (int k = 0; k < 8; k++)
                    {
                        if (motif[k] < 0 || (s == 2 && k % 2 == 1)) continue;
                        int note = Nearest(69 + new[] { 0, 2, 3, 5, 7, 8, 10, 12, 14 }[Math.Clamp(motif[k] + (i % 2), 0, 8)], ch);
                        if (k % 4 != 0) note = 69 + new[] { 0, 2, 3, 5, 7, 8, 10, 12, 14 }[Math.Clamp(motif[k] + (i % 2), 0, 8)];
                        Note(buf, t0 + k * beat / 2, beat * 0.4f, Midi(note), 0.09f, lead, r, true);
                    }
                var kick = new Voice { wave = Wave.Sine, attack = 0.001f, decay = 0.1f, sustain = 0.1f, release = 0.06f, pitchDrop = 26 };
                for (int k = 0; k < 4; k++) Note(buf, t0 + k * beat, 0.05f, 100, 0.5f, kick, r, true);
                Noise(buf, t0 + beat, 0.2f, 0.25f, 0.06f, 1000, 7000, r, true);
                Noise(buf, t0 + beat * 3, 0.2f, 0.25f, 0.06f, 1000, 7000, r, true);
                for (int k = 0; k < 16; k++) Noise(buf, t0 + k * beat / 4, 0.04f, k % 4 == 2 ? 0.08f : 0.04f, 0.015f, 8000, 0, r, true);
            }
        Echo(buf, beat * 0.5f, 0.25f, 0.15f, wrap: true);
        return buf;
    }

    /// <summary>The win stinger: a bright fanfare that settles on a held major chord (about 6 seconds).</summary>
    public static float[] BossWin(SeededRandom r)
    {
        var buf = Buffer(6.5f);
        float[] line = { 67, 72, 76, 79, 76, 79, 84 };
        float[] times = { 0, 0.18f, 0.36f, 0.54f, 0.9f, 1.08f, 1.3f };
        for (int i = 0; i < line.Length; i++)
            Note(buf, times[i], i == line.Length - 1 ? 2.5f : 0.16f, Midi(line[i]), 0.3f, Lead with { wave = Wave.Square, cutoff = 3200 }, r);
        foreach (var n in new float[] { 48, 60, 64, 67, 72 }) Note(buf, 1.3f, 3.6f, Midi(n), 0.1f, Pad with { attack = 0.1f, release = 1.2f }, r);
        for (int i = 0; i < 10; i++) Note(buf, 1.3f + i * 0.12f, 0.05f, Midi(96 + (i % 3) * 3), 0.06f, new Voice { wave = Wave.Sine, attack = 0.002f, decay = 0.3f, sustain = 0, release = 0.3f }, r);
        Echo(buf, 0.25f, 0.3f, 0.25f, false);
        return buf;
    }

    /// <summary>The loss stinger: a slow falling minor line over a dark chord (about 6 seconds).</summary>
    public static float[] BossLose(SeededRandom r)
    {
        var buf = Buffer(6.5f);
        float[] line = { 69, 67, 65, 64, 62, 60, 57 };
        for (int i = 0; i < line.Length; i++)
            Note(buf, i * 0.45f, i == line.Length - 1 ? 2.2f : 0.4f, Midi(line[i]), 0.22f, Lead with { vibrato = 0.25f }, r);
        foreach (var n in new float[] { 45, 57, 60, 64 }) Note(buf, 0, 5.2f, Midi(n), 0.08f, Pad with { attack = 0.8f, release = 1.2f, cutoff = 700 }, r);
        Echo(buf, 0.4f, 0.35f, 0.3f, false);
        return buf;
    }
}
