namespace Kestrin.Engine.Audio;

/// <summary>A sound: mono 16-bit samples at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int frequency = 44100)
    {
        this.name = name;
        Samples = samples ?? Array.Empty<short>();
        this.frequency = frequency;
    }

    public string name { get; }
    public short[] Samples { get; }
    public int frequency { get; }
    public int channels => 1;

    /// <summary>Length in seconds.</summary>
    public float length => Samples.Length / (float)frequency;

    /// <summary>What the audio device keeps for this clip.</summary>
    public object BackendHandle { get; set; }
}
