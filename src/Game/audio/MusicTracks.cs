using Platform.Audio;

namespace Game.audio;

/// <summary>
/// The three music loops, composed in code: drums, bass, a pad, an arpeggio and a lead over a chord progression,
/// rendered once per process into clips that loop without a seam (note tails wrap round to the start).
/// </summary>
public static class MusicTracks
{
    public const int Rate = 22050;

    private sealed record Style(string name, float bpm, int root, bool minor, int[] progression, bool fourOnTheFloor,
        float drums, float arp, float lead, int seed);

    // Scale degrees of the chord roots, one chord per bar; eight bars played twice, the lead only the second time.
    private static readonly Style Menu = new("Menu Theme", 100, 60, false, [0, 4, 5, 3, 0, 4, 3, 4], false, 0.7f, 0.5f, 0.8f, 3);
    private static readonly Style Showroom = new("Showroom Groove", 112, 55, false, [1, 4, 0, 5, 1, 4, 0, 0], false, 0.85f, 0.7f, 0.7f, 11);
    private static readonly Style Drive = new("Open Road", 128, 57, true, [0, 5, 2, 6, 0, 5, 2, 4], true, 1f, 0.8f, 0.75f, 29);

    // Synthesised on worker threads from the first use on, so the first frame never waits for the music: a track
    // still rendering is silent, and the menu's fade-in covers the wait.
    private static readonly AudioClip[] Clips = [InBackground(Menu), InBackground(Showroom), InBackground(Drive)];

    public static AudioClip For(SoundClip track) => Clips[(int)track];

    private static AudioClip InBackground(Style s) => AudioClip.RenderInBackground(s.name, SampleCount(s), Rate, () => Render(s));

    private static int SampleCount(Style s) => (int)(s.progression.Length * 2 * 4 * (60f / s.bpm) * Rate);

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    private static float[] Render(Style s)
    {
        float beat = 60f / s.bpm;
        int bars = s.progression.Length * 2;
        var buffer = new float[SampleCount(s)];
        var scale = s.minor ? MinorScale : MajorScale;
        var rng = new Random(s.seed);
        int leadDegree = 7;

        for (int bar = 0; bar < bars; bar++)
        {
            int degree = s.progression[bar % s.progression.Length];
            int[] chord = [Note(s, scale, degree), Note(s, scale, degree + 2), Note(s, scale, degree + 4)];
            float t0 = bar * 4 * beat;
            bool second = bar >= s.progression.Length;

            // Pad: the chord held across the bar, softly.
            foreach (int n in chord) Pad(buffer, t0, 4 * beat, Hz(n), 0.045f);

            // Bass: root on the beats, octave on the off-beats in the second half.
            for (int e = 0; e < 8; e++)
            {
                int n = chord[0] - 24 + (second && e % 2 == 1 ? 12 : 0);
                if (!second && e % 2 == 1 && e != 7) continue;
                Bass(buffer, t0 + e * beat * 0.5f, beat * 0.45f, Hz(n), 0.2f);
            }

            // Drums.
            for (int q = 0; q < 16; q++)
            {
                float t = t0 + q * beat * 0.25f;
                bool kick = s.fourOnTheFloor ? q % 4 == 0 : q == 0 || q == 8 || (second && q == 10);
                if (kick) Kick(buffer, t, 0.5f * s.drums);
                if (q == 4 || q == 12) Snare(buffer, t, 0.22f * s.drums);
                if (q % 2 == 0 || (s.fourOnTheFloor && second)) Hat(buffer, t, (q % 4 == 2 ? 0.07f : 0.045f) * s.drums);
            }

            // Arpeggio: chord tones up and down in sixteenths, an octave up.
            int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
            for (int q = 0; q < 16; q++)
                Pluck(buffer, t0 + q * beat * 0.25f, beat * 0.22f, Hz(chord[order[q % 8]] + 12), 0.05f * s.arp);

            // Lead: a rhythm of two motifs, stepping through the scale towards the chord's tones.
            if (!second) continue;
            float[] rhythm = bar % 2 == 0 ? [0f, 1f, 1.5f, 2f, 3f] : [0f, 0.5f, 1f, 2.5f];
            for (int k = 0; k < rhythm.Length; k++)
            {
                float start = rhythm[k] * beat;
                float length = (k + 1 < rhythm.Length ? rhythm[k + 1] * beat : 4 * beat) - start;
                int target = degree + 7 + 2 * rng.Next(0, 3);
                leadDegree += Math.Sign(target - leadDegree) * (rng.Next(0, 4) == 0 ? 2 : 1);
                if (k == 0) leadDegree = target;
                Lead(buffer, t0 + start, MathF.Min(length * 0.9f, beat * 1.5f), Hz(Note(s, scale, leadDegree)), 0.11f * s.lead);
            }
        }

        float peak = 0;
        foreach (var v in buffer) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = peak > 0 ? 0.85f / peak : 1f;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * gain * 1.1f) * 0.9f;
        return buffer;
    }

    private static int Note(Style s, int[] scale, int degree)
    {
        int octave = (int)MathF.Floor(degree / 7f);
        int within = degree - octave * 7;
        return s.root + octave * 12 + scale[within];
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds <paramref name="voice"/>(time into the note) for a note, wrapping past the loop's end.</summary>
    private static void Add(float[] buffer, float start, float seconds, Func<float, float> voice)
    {
        int first = (int)(start * Rate), count = (int)(seconds * Rate);
        for (int i = 0; i < count; i++) buffer[(first + i) % buffer.Length] += voice((float)i / Rate);
    }

    private static float Phase(float hz, float t) => hz * t - MathF.Floor(hz * t);
    private static float Saw(float hz, float t) => 2f * Phase(hz, t) - 1f;
    private static float Tri(float hz, float t) => 4f * MathF.Abs(Phase(hz, t) - 0.5f) - 1f;

    private static float Adsr(float t, float length, float attack, float release)
    {
        if (t < attack) return t / attack;
        if (t > length - release) return MathF.Max(0, (length - t) / release);
        return 1f;
    }

    private static void Pad(float[] b, float start, float length, float hz, float level)
    {
        float lp = 0;
        Add(b, start, length, t =>
        {
            float raw = Saw(hz, t) + Saw(hz * 1.006f, t) + Saw(hz * 0.995f, t + 0.3f);
            lp += (raw - lp) * 0.08f;
            return lp * level * Adsr(t, length, 0.4f, 0.6f);
        });
    }

    private static void Bass(float[] b, float start, float length, float hz, float level)
    {
        float lp = 0;
        Add(b, start, length + 0.05f, t =>
        {
            float cutoff = 0.05f + 0.25f * MathF.Exp(-t * 18f);
            lp += (Saw(hz, t) - lp) * cutoff;
            return (lp + 0.5f * MathF.Sin(MathF.Tau * hz * t)) * level * Adsr(t, length + 0.05f, 0.005f, 0.06f);
        });
    }

    private static void Pluck(float[] b, float start, float length, float hz, float level) =>
        Add(b, start, length, t => (Phase(hz, t) < 0.3f ? 1f : -1f) * level * MathF.Exp(-t * 14f) * Adsr(t, length, 0.002f, 0.02f));

    private static void Lead(float[] b, float start, float length, float hz, float level) =>
        Add(b, start, length, t =>
        {
            float vibrato = 1f + 0.006f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t * 3f);
            return (Tri(hz * vibrato, t) * 0.8f + Saw(hz * vibrato, t) * 0.2f) * level * Adsr(t, length, 0.02f, 0.12f);
        });

    private static void Kick(float[] b, float start, float level)
    {
        float phase = 0;
        Add(b, start, 0.3f, t =>
        {
            phase += (45f + 110f * MathF.Exp(-t * 30f)) / Rate;
            return MathF.Sin(MathF.Tau * phase) * level * MathF.Exp(-t * 12f);
        });
    }

    private static void Snare(float[] b, float start, float level)
    {
        var noise = new Random((int)(start * 1000));
        Add(b, start, 0.2f, t => ((float)noise.NextDouble() * 2f - 1f) * level * MathF.Exp(-t * 22f)
                                 + MathF.Sin(MathF.Tau * 185f * t) * level * 0.6f * MathF.Exp(-t * 30f));
    }

    private static void Hat(float[] b, float start, float level)
    {
        var noise = new Random((int)(start * 977) + 5);
        float last = 0;
        Add(b, start, 0.05f, t =>
        {
            float n = (float)noise.NextDouble() * 2f - 1f;
            float high = n - last;
            last = n;
            return high * level * MathF.Exp(-t * 90f);
        });
    }
}
