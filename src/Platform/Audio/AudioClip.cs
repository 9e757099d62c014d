namespace Platform.Audio;

/// <summary>A sound as mono PCM samples from -1 to 1 at <see cref="frequency"/> samples per second.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }
    public float[] samples { get; }
    public int frequency { get; }
    public int channels => 1;
    public float length => (float)samples.Length / frequency;

    public override string ToString() => name;
}
