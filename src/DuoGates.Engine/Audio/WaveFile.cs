/*
 * Converts between float samples and 16-bit WAV bytes using one fixed layout: a 44-byte header
 * followed directly by the samples. Write and ReadSamples share the header offsets and the 32767
 * scale, so a change to either must be made in both.
 */
using System.Buffers.Binary;

namespace DuoGates.Engine.Audio;

/// <summary>Writes a clip as a mono 16-bit PCM WAV file.</summary>
public static class WaveFile
{
    /// <summary>
    /// Writes from the stream's current position and leaves the stream open.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 3 samples make 6 data bytes, a size of
        // 42 and a file of 50.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(header.AsSpan(8));
        "fmt "u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);

        var pcm = new byte[dataBytes];
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN and infinities become silence, and clamping keeps the cast to short in range: 1
            // gives 32767 and -1 gives -32767.
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), (short)MathF.Round(s * short.MaxValue));
        }

        stream.Write(pcm);
    }

    /// <summary>The samples of a mono 16-bit PCM WAV file as written by <see cref="Write"/>, in -1..1.</summary>
    public static float[] ReadSamples(ReadOnlySpan<byte> file, out int sampleRate)
    {
        // The length test comes first so that the fixed header offsets below can be read.
        if (file.Length < 44 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file");
        }

        if (BinaryPrimitives.ReadInt16LittleEndian(file[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(file[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(file[34..]) != 16)
        {
            throw new InvalidDataException("not mono 16-bit PCM");
        }

        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(file[24..]);
        // The smaller of the declared and the present size counts, so a file cut short yields the
        // samples it still has; halving drops an odd last byte, so 5 bytes give 2 samples.
        int bytes = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(file[40..]), file.Length - 44);
        var samples = new float[bytes / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file[(44 + (i * 2))..]) / (float)short.MaxValue;
        }

        return samples;
    }
}
