/*
 * Checks the WAV file that the audio mix is streamed into, and the conversion of float samples to
 * 16-bit PCM. The first test plays a constant tone through a real runtime, closes the output, then
 * reads the file back and checks the header field by field at its fixed byte offsets.
 */
using System.Buffers.Binary;
using Salvo.Engine;
using Salvo.Engine.Audio;

namespace Salvo.Engine.Tests;

public sealed class WavFileTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own file, so parallel runs do not collide.
    /// </summary>
    private readonly string path = Path.Combine(Path.GetTempPath(), "salvo-wav-" + Guid.NewGuid().ToString("N") + ".wav");

    /// <summary>
    /// The sample theory writes no file, which is harmless because File.Delete ignores a missing
    /// one.
    /// </summary>
    public void Dispose() => File.Delete(path);

    [Fact]
    public void The_mix_written_as_it_plays_is_a_16_bit_stereo_48_khz_wav_whose_sizes_are_filled_in_at_the_end()
    {
        // The file is read only after this block, since disposing the output fills in the sizes.
        // The output is disposed before the runtime.
        using (var rt = TestRuntime.Create())
        using (var output = new WavFileOutput(path))
        {
            rt.Audio.AddOutput(output);
            rt.CreateNode("s").AddComponent(new AudioSource()).PlayOneShot(AudioCapture.Constant("tone", 0.5f, 1f));
            rt.RunFrames(3, TestRuntime.Dt); // 14,400 frames
        }
        var bytes = File.ReadAllBytes(path);
        // Frames times two channels times two bytes: 57,600 bytes after the 44-byte header.
        const int data = 14400 * 2 * 2;
        Assert.Equal(44 + data, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes, so it is 44 - 8 = 36 plus the data.
        Assert.Equal(36u + data, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));       // PCM
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));       // channels
        Assert.Equal(48000u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(192000u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(28))); // bytes a second
        Assert.Equal(4, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(32)));       // bytes a frame
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal((uint)data, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));    // 0.5 of full scale
    }

    /// <summary>
    /// The limits differ by one because a signed 16-bit number reaches -32768 but only 32767, so 1
    /// must be held rather than wrap to a negative value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(1.5f, 32767)]
    [InlineData(-1.5f, -32768)]
    public void Samples_are_rounded_to_16_bits_and_held_at_full_scale(float sample, short pcm) => Assert.Equal(pcm, WavFile.ToPcm(sample));
}
