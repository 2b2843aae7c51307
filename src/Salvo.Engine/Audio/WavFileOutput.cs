namespace Salvo.Engine;

/// <summary>
/// Writes the mix to a 16-bit stereo WAV file as it is rendered; the header's sizes are filled in when the
/// output is closed.
/// </summary>
public sealed class WavFileOutput : IAudioOutput, IDisposable
{
    private readonly FileStream stream;
    private byte[] bytes = new byte[8192];
    private long dataBytes;

    public WavFileOutput(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        int size = stereo.Length * WavFile.BytesPerSample;
        if (bytes.Length < size) bytes = new byte[size];
        WavFile.Encode(stereo, bytes);
        stream.Write(bytes, 0, size);
        dataBytes += size;
    }

    private void WriteHeader()
    {
        Span<byte> header = stackalloc byte[WavFile.HeaderSize];
        WavFile.WriteHeader(header, 2, AudioClip.SampleRate, dataBytes);
        stream.Position = 0;
        stream.Write(header);
    }

    public void Dispose()
    {
        WriteHeader();
        stream.Dispose();
    }
}
