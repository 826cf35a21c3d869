namespace Kestrin.Content.Sounds;

/// <summary>Waveforms the synthesiser's oscillators make.</summary>
public enum Wave { Sine, Triangle, Square, Saw, Noise }
