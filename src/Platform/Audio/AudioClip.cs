namespace Platform.Audio;

/// <summary>A sound as mono PCM samples from -1 to 1 at <see cref="frequency"/> samples per second.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Task<float[]>? _rendering;

    public AudioClip(string name, float[] samples, int frequency) : this(name, samples.Length, frequency)
    {
        _samples = samples;
    }

    private AudioClip(string name, int sampleCount, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.sampleCount = sampleCount;
        this.frequency = frequency;
    }

    private AudioClip(string name, int sampleCount, int frequency, Func<float[]> render) : this(name, sampleCount, frequency)
    {
        _rendering = Task.Run(render);
    }

    /// <summary>
    /// A clip whose samples are made on a worker thread, so nobody waits for a long sound before it is needed; its
    /// length is known at once, and the output plays it from the moment it is ready.
    /// </summary>
    public static AudioClip RenderInBackground(string name, int sampleCount, int frequency, Func<float[]> render)
    {
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount));
        return new AudioClip(name, sampleCount, frequency, render);
    }

    public string name { get; }
    /// <summary>True once the samples can be read without waiting.</summary>
    public bool isReady => _samples != null || _rendering!.IsCompleted;
    /// <summary>The samples; reading them before <see cref="isReady"/> waits for the rendering to finish.</summary>
    public float[] samples => _samples ??= Checked(_rendering!.GetAwaiter().GetResult());
    public int sampleCount { get; }
    public int frequency { get; }
    public int channels => 1;
    public float length => (float)sampleCount / frequency;

    private float[] Checked(float[] rendered) =>
        rendered.Length == sampleCount ? rendered
            : throw new InvalidOperationException($"the clip '{name}' was rendered with {rendered.Length} samples, not {sampleCount}");

    public override string ToString() => name;
}
