/*
 * Walks the chunks of a RIFF/WAVE stream and turns the first data chunk into a mono AudioClip.
 * Read keeps the fields of the fmt chunk, skips chunks it does not know and returns once the data
 * is decoded, so fmt has to come before data. The stream must be seekable, since the walk relies
 * on Position and Length.
 */
namespace Platform.Audio;

/// <summary>Reads uncompressed PCM WAV (8, 16 or 32-bit integer, 32-bit float; any channel count, mixed down to mono).</summary>
public static class WavFile
{
    public static AudioClip Load(string path) => Read(File.OpenRead(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Reads a clip from <paramref name="stream"/> (closed afterwards); throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static AudioClip Read(Stream stream, string name)
    {
        using var r = new BinaryReader(stream);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{name} is not a WAV file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{name} is not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            // Chunks are padded to an even size: a body of 5 bytes puts the next header 6 bytes
            // on. Taken before the body is read, so leftover fmt bytes are skipped too.
            long next = stream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                bool pcm = format == 1 && bits is 8 or 16 or 32, floats = format == 3 && bits == 32;
                // Also catches data arriving before fmt, when bits and channels are still 0 and
                // the division below would fail.
                if (!(pcm || floats) || channels < 1 || rate <= 0) throw new InvalidDataException($"{name}: only PCM or float WAV data can be read");
                // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give
                // 2 frames.
                int frames = size / (bits / 8 * channels);
                var samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += floats ? r.ReadSingle() : bits switch { 8 => (r.ReadByte() - 128) / 128f, 16 => r.ReadInt16() / 32768f, _ => r.ReadInt32() / 2147483648f };
                    samples[f] = Math.Clamp(sum / channels, -1f, 1f);
                }
                return new AudioClip(name, samples, rate);
            }
            stream.Position = next;
        }
        throw new InvalidDataException($"{name} has no sound data");
    }
}
