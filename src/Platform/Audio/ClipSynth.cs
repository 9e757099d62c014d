namespace Platform.Audio;

/// <summary>
/// Makes the game's sounds from simple tones, so it needs no sound files: interface clicks and ticks, beeps,
/// a looping engine hum, a horn, stingers and short music loops.
/// </summary>
public static class ClipSynth
{
    public const int Rate = 22050;

    private enum Wave { Sine, Square, Triangle, Saw, Noise }

    public static AudioClip Click() => Make("Click", 0.04f, (t, i) => Env(t, 0.001f, 0.035f) * Tone(Wave.Square, 1800f, t) * 0.35f);

    public static AudioClip Tick() => Make("Tick", 0.05f, (t, i) => Env(t, 0.001f, 0.045f) * Tone(Wave.Sine, 2400f, t) * 0.45f);

    /// <summary>A countdown beep; the last one of a countdown is usually <paramref name="high"/>.</summary>
    public static AudioClip Beep(bool high = false) =>
        Make(high ? "Beep High" : "Beep", high ? 0.45f : 0.18f, (t, i) => Env(t, 0.005f, high ? 0.4f : 0.15f) * Tone(Wave.Square, high ? 1320f : 880f, t) * 0.3f);

    public static AudioClip Coin() => Make("Coin", 0.25f, (t, i) => Env(t, 0.002f, 0.22f) * Tone(Wave.Square, t < 0.07f ? 988f : 1319f, t) * 0.28f);

    /// <summary>One second of engine hum that loops without a seam (every partial completes whole cycles).</summary>
    public static AudioClip EngineLoop() => Make("Engine", 1f, (t, i) =>
        (Tone(Wave.Saw, 55f, t) * 0.35f + Tone(Wave.Square, 110f, t) * 0.15f + Tone(Wave.Sine, 27f, t) * 0.3f) * (0.8f + 0.2f * Tone(Wave.Sine, 9f, t)) * 0.5f);

    public static AudioClip Horn() => Make("Horn", 0.7f, (t, i) =>
        Env(t, 0.02f, 0.65f, 0.1f) * (Tone(Wave.Saw, 311f, t) + Tone(Wave.Saw, 392f, t)) * 0.22f);

    public static AudioClip Success() => Notes("Success", 0.12f, Wave.Triangle, 0.45f, 523f, 659f, 784f, 1047f);

    public static AudioClip Failure() => Notes("Failure", 0.2f, Wave.Triangle, 0.45f, 392f, 330f, 262f, 196f);

    /// <summary>A turn hint: two chimes rising for a right turn, falling for a left turn, level for straight on.</summary>
    public static AudioClip TurnHint(int direction) => direction switch
    {
        > 0 => Notes("Turn Right", 0.14f, Wave.Sine, 0.25f, 660f, 990f),
        < 0 => Notes("Turn Left", 0.14f, Wave.Sine, 0.25f, 990f, 660f),
        _ => Notes("Go Straight", 0.14f, Wave.Sine, 0.25f, 784f, 784f),
    };

    /// <summary>A looping tune of simple tones; <paramref name="variant"/> 0 menu, 1 showroom, 2 driving.</summary>
    public static AudioClip MusicLoop(int variant)
    {
        var (name, tempo, melody, bass) = variant switch
        {
            1 => ("Music Showroom", 0.3f, new[] { 392f, 494f, 587f, 494f, 440f, 523f, 659f, 523f }, new[] { 98f, 110f }),
            2 => ("Music Drive", 0.2f, new[] { 330f, 330f, 392f, 440f, 392f, 330f, 294f, 262f }, new[] { 82f, 98f }),
            _ => ("Music Menu", 0.35f, new[] { 523f, 659f, 784f, 659f, 587f, 698f, 880f, 698f }, new[] { 131f, 147f }),
        };
        float length = tempo * melody.Length * 2;
        return Make(name, length, (t, i) =>
        {
            int step = (int)(t / tempo);
            float inStep = t - step * tempo;
            float lead = Tone(Wave.Triangle, melody[step % melody.Length], t) * Env(inStep, 0.01f, tempo * 0.9f) * 0.22f;
            float low = Tone(Wave.Sine, bass[step / 4 % bass.Length], t) * 0.2f;
            float hat = step % 2 == 1 ? Tone(Wave.Noise, 0, i) * Env(inStep, 0.001f, 0.03f) * 0.05f : 0f;
            return lead + low + hat;
        });
    }

    /// <summary>Wind over snow: low, slowly swelling noise that loops without a seam.</summary>
    public static AudioClip Wind() => NoiseLoop("Wind", 4f, 0.06f, t => 0.55f + 0.3f * Tone(Wave.Sine, 0.25f, t) + 0.15f * Tone(Wave.Sine, 0.75f, t));

    /// <summary>Steady rain: bright noise with a faint flutter, looping without a seam.</summary>
    public static AudioClip Rain() => NoiseLoop("Rain", 2f, 0.45f, t => 0.8f + 0.2f * Tone(Wave.Sine, 3f, t));

    /// <summary>
    /// Noise through a one-pole low-pass (<paramref name="brightness"/> 0..1 is its coefficient) under a swell that
    /// completes whole cycles; the filter runs one extra pass first so that the end leads into the start.
    /// </summary>
    private static AudioClip NoiseLoop(string name, float seconds, float brightness, Func<float, float> swell)
    {
        int n = (int)(seconds * Rate);
        var data = new float[n];
        float low = 0, peak = 1e-6f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                low += (Noise(i) - low) * brightness;
                data[i] = low;
                if (pass == 1) peak = MathF.Max(peak, MathF.Abs(low));
            }
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(data[i] / peak * 0.6f * swell((float)i / Rate), -1f, 1f);
        return new AudioClip(name, data, Rate);
    }

    private static AudioClip Notes(string name, float each, Wave wave, float tail, params float[] notes) =>
        Make(name, each * notes.Length + tail, (t, i) =>
        {
            int n = Math.Min((int)(t / each), notes.Length - 1);
            float local = t - n * each;
            float decay = n == notes.Length - 1 ? each + tail : each;
            return Tone(wave, notes[n], t) * Env(local, 0.005f, decay) * 0.35f;
        });

    private static AudioClip Make(string name, float seconds, Func<float, int, float> sample)
    {
        var data = new float[(int)(seconds * Rate)];
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(sample((float)i / Rate, i), -1f, 1f);
        return new AudioClip(name, data, Rate);
    }

    private static float Tone(Wave wave, float hz, float t)
    {
        float phase = hz * t - MathF.Floor(hz * t);
        return wave switch
        {
            Wave.Sine => MathF.Sin(MathF.Tau * phase),
            Wave.Square => phase < 0.5f ? 1f : -1f,
            Wave.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
            Wave.Saw => 2f * phase - 1f,
            _ => Noise((int)t),
        };
    }

    private static float Noise(int i)
    {
        uint x = (uint)i * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4)) ^ x) * 277803737u;
        return ((x >> 22) ^ x) / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>A short attack, then a linear fall to silence at <paramref name="length"/>; an optional release holds it up to the end.</summary>
    private static float Env(float t, float attack, float length, float release = 0f)
    {
        if (t < attack) return t / attack;
        if (release > 0) return t > length - release ? Math.Max(0f, (length - t) / release) : 1f;
        return Math.Max(0f, 1f - (t - attack) / Math.Max(1e-4f, length - attack));
    }
}
