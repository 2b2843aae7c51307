using System.Buffers.Binary;

namespace Salvo.Engine.Audio;

/// <summary>16-bit PCM WAV: the header, and float samples rounded to 16 bits (clamped to full scale).</summary>
public static class WavFile
{
    public const int HeaderSize = 44;
    public const int BytesPerSample = 2;

    /// <summary>The 44-byte header of a file holding <paramref name="dataBytes"/> bytes of samples.</summary>
    public static void WriteHeader(Span<byte> header, int channels, int sampleRate, long dataBytes)
    {
        if (header.Length < HeaderSize) throw new ArgumentException("a WAV header takes 44 bytes", nameof(header));
        // RIFF sizes are 32-bit: a longer file keeps the largest size it can name.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderSize);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], data + HeaderSize - 8);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(sampleRate * channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
    }

    /// <summary>Writes <paramref name="samples"/> as 16-bit little-endian PCM into <paramref name="bytes"/> (two bytes a sample).</summary>
    public static void Encode(ReadOnlySpan<float> samples, Span<byte> bytes)
    {
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes[(2 * i)..], ToPcm(samples[i]));
    }

    public static short ToPcm(float sample) => (short)Math.Clamp(MathF.Round(sample * 32767f), -32768f, 32767f);

    /// <summary>A whole file at once: <paramref name="samples"/> interleaved over <paramref name="channels"/>.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int sampleRate = AudioClip.SampleRate)
    {
        var bytes = new byte[HeaderSize + samples.Length * BytesPerSample];
        WriteHeader(bytes, channels, sampleRate, samples.Length * (long)BytesPerSample);
        Encode(samples, bytes.AsSpan(HeaderSize));
        File.WriteAllBytes(path, bytes);
    }
}
