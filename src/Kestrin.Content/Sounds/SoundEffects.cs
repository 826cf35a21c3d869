/*
 * Builds the one-shot effects as raw float samples: each recipe allocates a buffer, adds layers of
 * notes, noise and sweeps into it, and returns it unscaled. SoundCatalog binds the recipes to
 * paths, and SoundStore runs one with a generator seeded from its path, then passes the result to
 * Synth.Finish, which sets the peak, so gains here only balance layers against each other. A
 * buffer's length must equal the Seconds in its catalogue entry, or SoundStore rejects the cached
 * copy and synthesises again. Layers share the generator, so adding or reordering them changes the
 * random draws of those that follow.
 */
using static Kestrin.Content.Sounds.Synth;

namespace Kestrin.Content.Sounds;

/// <summary>The short effects of the field and the boss fights, synthesised from scratch.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// Zero sustain silences a bell 0.302 s after it starts, however long the hold; a shorter hold
    /// releases from the level reached, about 0.67 for 0.1 s.
    /// </summary>
    private static Voice Bell => new() { wave = Wave.Sine, attack = 0.002f, decay = 0.3f, sustain = 0.0f, release = 0.25f };
    private static Voice Pluck => new() { wave = Wave.Square, attack = 0.002f, decay = 0.12f, sustain = 0.2f, release = 0.1f, cutoff = 3500 };

    public static float[] NewHighscore(SeededRandom r)
    {
        var b = Buffer(1.8f);
        float[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
        {
            float t = i * 0.11f;
            float hold = i == notes.Length - 1 ? 0.7f : 0.1f;
            Note(b, t, hold, Midi(notes[i]), 0.5f, Pluck with { release = 0.35f }, r);
            Note(b, t, hold, Midi(notes[i] + 12), 0.25f, Bell, r);
        }
        // The chord ends at 0.55 + 0.8 + 0.4 = 1.75 s, just inside the 1.8 s buffer; without wrap,
        // anything later would be cut.
        foreach (var n in new float[] { 72, 76, 79 }) Note(b, 0.55f, 0.8f, Midi(n), 0.22f, new Voice { wave = Wave.Saw, attack = 0.02f, decay = 0.3f, sustain = 0.6f, release = 0.4f, cutoff = 2200, detune = 8 }, r);
        // Integer arguments choose the overload that excludes its maximum, so the sparkles fall on
        // whole notes 96 to 103.
        for (int i = 0; i < 12; i++) Note(b, 0.6f + i * 0.07f, 0.03f, Midi(96 + r.Range(0, 8)), 0.08f, Bell, r);
        return b;
    }

    public static float[] EarnMoney(SeededRandom r)
    {
        var b = Buffer(0.7f);
        Note(b, 0, 0.06f, Midi(83), 0.5f, Pluck with { wave = Wave.Square, cutoff = 6000 }, r);
        Note(b, 0.07f, 0.35f, Midi(88), 0.5f, Pluck with { wave = Wave.Square, cutoff = 6000, release = 0.25f }, r);
        Note(b, 0.07f, 0.3f, Midi(100), 0.2f, Bell, r);
        Noise(b, 0.07f, 0.5f, 0.08f, 0.12f, 6000, 0, r);
        return b;
    }

    public static float[] MonsterDead(SeededRandom r)
    {
        var b = Buffer(0.45f);
        // The pitch drop slides the note from 70 to 52 within 80 ms, roughly 466 to 165 Hz, which
        // makes it a thump.
        Note(b, 0, 0.12f, Midi(70), 0.7f, new Voice { wave = Wave.Sine, attack = 0.001f, decay = 0.1f, sustain = 0.3f, release = 0.1f, pitchDrop = 18 }, r);
        Noise(b, 0, 0.3f, 0.55f, 0.06f, 300, 4000, r);
        Note(b, 0.03f, 0.05f, Midi(84), 0.25f, Pluck, r);
        return b;
    }

    public static float[] Defeat(SeededRandom r)
    {
        var b = Buffer(1.1f);
        Sweep(b, 0, 1.0f, 520, 90, 0.5f, Wave.Saw, r, 2f);
        // Starting 3 Hz above the first sweep and ending 2 Hz above it makes the pair beat slowly.
        Sweep(b, 0, 1.0f, 523, 92, 0.3f, Wave.Square, r, 2f);
        // Filters only what is already mixed, so it has to follow both sweeps.
        LowPass(b, 2500);
        return b;
    }

    public static float[] DefeatLayer(SeededRandom r)
    {
        var b = Buffer(1.3f);
        Note(b, 0, 0.2f, Midi(36), 0.9f, new Voice { wave = Wave.Sine, attack = 0.002f, decay = 0.5f, sustain = 0.2f, release = 0.6f, pitchDrop = 12 }, r);
        Noise(b, 0, 1.0f, 0.5f, 0.25f, 60, 1200, r);
        return b;
    }

    public static float[] Charged(SeededRandom r)
    {
        var b = Buffer(1.0f);
        Sweep(b, 0, 0.5f, 300, 1600, 0.35f, Wave.Triangle, r, 3f);
        foreach (var n in new float[] { 84, 88, 91, 96 }) Note(b, 0.42f, 0.25f, Midi(n), 0.22f, Bell with { decay = 0.5f, release = 0.4f }, r);
        // Decay runs from the start alongside the 0.4 s attack, so the hiss peaks at about 0.3 s,
        // before the chimes enter.
        Noise(b, 0, 0.55f, 0.1f, 0.3f, 3000, 0, r, attack: 0.4f);
        return b;
    }

    public static float[] ChargedLayer(SeededRandom r)
    {
        var b = Buffer(0.9f);
        Noise(b, 0, 0.8f, 0.6f, 0.2f, 400, 7000, r, attack: 0.02f);
        Note(b, 0, 0.15f, Midi(45), 0.7f, new Voice { wave = Wave.Sine, attack = 0.003f, decay = 0.3f, sustain = 0.1f, release = 0.3f, pitchDrop = 7 }, r);
        return b;
    }

    public static float[] Buff(int i, SeededRandom r)
    {
        var b = Buffer(0.6f);
        float[][] chords = { new float[] { 79, 84 }, new float[] { 81, 88 }, new float[] { 76, 83 }, new float[] { 84, 91 }, new float[] { 77, 86 } };
        // The remainder wraps large indices, so 6 gives the same pair as 1; a negative index would
        // throw.
        var c = chords[i % chords.Length];
        Note(b, 0, 0.05f, Midi(c[0]), 0.45f, Bell with { decay = 0.35f }, r);
        Note(b, 0.06f, 0.1f, Midi(c[1]), 0.45f, Bell with { decay = 0.4f }, r);
        Note(b, 0.06f, 0.1f, Midi(c[1] + 12), 0.12f, Bell, r);
        return b;
    }

    public static float[] Upgrade(SeededRandom r)
    {
        var b = Buffer(1.3f);
        // An anvil ring: inharmonic partials decaying at different speeds.
        float[] partials = { 1f, 2.76f, 5.4f, 8.93f };
        // Sustain 1 leaves the fade to the release, so higher partials are quieter and shorter: k
        // = 1 sounds at about 1214 Hz with gain 0.175 and a 0.5 s release.
        for (int k = 0; k < partials.Length; k++)
            Note(b, 0.1f, 0.01f, 880 * partials[k] / 2, 0.35f / (k + 1), new Voice { wave = Wave.Sine, attack = 0.001f, decay = 0.05f, sustain = 1, release = 1.0f / (k + 1) }, r);
        Noise(b, 0.1f, 0.1f, 0.4f, 0.02f, 2000, 0, r);
        Sweep(b, 0, 0.12f, 200, 1200, 0.2f, Wave.Triangle, r, 1);
        foreach (var n in new float[] { 79, 83, 86, 91 }) Note(b, 0.3f, 0.3f, Midi(n), 0.1f, Bell, r);
        return b;
    }

    public static float[] AttackBoss(SeededRandom r)
    {
        var b = Buffer(0.4f);
        Note(b, 0, 0.06f, Midi(48), 0.8f, new Voice { wave = Wave.Sine, attack = 0.001f, decay = 0.08f, sustain = 0.2f, release = 0.12f, pitchDrop = 14 }, r);
        Noise(b, 0, 0.25f, 0.7f, 0.04f, 800, 9000, r);
        return b;
    }

    public static float[] BossBoom(SeededRandom r)
    {
        var b = Buffer(2.2f);
        Noise(b, 0, 2.1f, 1.0f, 0.5f, 30, 900, r, attack: 0.005f);
        Noise(b, 0, 0.4f, 0.5f, 0.08f, 800, 6000, r);
        Note(b, 0, 0.3f, Midi(28), 1.0f, new Voice { wave = Wave.Sine, attack = 0.002f, decay = 0.8f, sustain = 0.2f, release = 1.0f, pitchDrop = 10 }, r);
        // Jitter below 0.1 s is less than the 0.22 s spacing, so bursts stay in order and the last
        // ends before 1.7 s.
        for (int i = 0; i < 6; i++) Noise(b, 0.3f + i * 0.22f + r.Range(0, 0.1f), 0.2f, 0.25f, 0.05f, 200, 3000, r);
        return b;
    }

    public static float[] Slash(SeededRandom r)
    {
        var b = Buffer(0.45f);
        Noise(b, 0, 0.4f, 0.8f, 0.12f, 1500, 10000, r, attack: 0.03f);
        Sweep(b, 0, 0.25f, 2400, 600, 0.2f, Wave.Saw, r, 0.3f);
        return b;
    }

    public static float[] Static(SeededRandom r)
    {
        var b = Buffer(2.4f);
        // A decay of 100 s barely acts over 2.4 s (the level only falls to about 0.98), giving a
        // steady hiss.
        Noise(b, 0, 2.4f, 0.35f, 100f, 500, 8000, r, attack: 0.05f);
        // Crackle: short bursts at random moments, like a broken signal.
        for (int i = 0; i < 40; i++) Noise(b, r.Range(0, 2.3f), 0.03f, r.Range(0.3f, 0.8f), 0.01f, 100, 12000, r);
        // The frequency is drawn directly in whole hertz, 200 to 1199, not as a MIDI note.
        for (int i = 0; i < 6; i++) Note(b, r.Range(0, 2.2f), 0.08f, r.Range(200, 1200), 0.12f, new Voice { wave = Wave.Square, attack = 0.001f, decay = 0.05f, sustain = 0.5f, release = 0.02f }, r);
        return b;
    }
}
