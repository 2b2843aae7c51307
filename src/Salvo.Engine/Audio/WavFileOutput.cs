namespace Salvo.Engine.Audio;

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
        if (stream.CanSeek) WriteHeader();
        else stream.Write(UnknownLengthHeader());
    }

    /// <summary>Why the file could not be written (a full disk), or null; after a failure nothing more is written.</summary>
    public string? Failure { get; private set; }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (Failure is not null || closed) return;
        int size = stereo.Length * WavFile.BytesPerSample;
        if (bytes.Length < size) bytes = new byte[size];
        WavFile.Encode(stereo, bytes);
        try
        {
            stream.Write(bytes, 0, size);
            dataBytes += size;
        }
        catch (IOException e)
        {
            // A failing disk must not stop the game: the run ends and says so.
            Failure = e.Message;
        }
    }

    private void WriteHeader()
    {
        Span<byte> header = stackalloc byte[WavFile.HeaderSize];
        WavFile.WriteHeader(header, 2, AudioClip.SampleRate, dataBytes);
        // A pipe keeps the header it began with; a file gets its sizes.
        if (!stream.CanSeek) return;
        stream.Position = 0;
        stream.Write(header);
    }

    private bool closed;

    private static byte[] UnknownLengthHeader()
    {
        var header = new byte[WavFile.HeaderSize];
        WavFile.WriteHeader(header, 2, AudioClip.SampleRate, 0);
        return header;
    }

    /// <summary>Fills in the header's sizes and closes the file; returns why it could not be written, or null.</summary>
    public string? Close()
    {
        if (closed) return Failure;
        closed = true;
        try
        {
            if (Failure is null)
            {
                long end = stream.CanSeek ? stream.Position : 0;
                WriteHeader();
                if (stream.CanSeek) stream.Position = end;
                stream.Flush(flushToDisk: false);
            }
        }
        catch (IOException e)
        {
            Failure = e.Message;
        }
        try
        {
            stream.Dispose();
        }
        catch (IOException e)
        {
            Failure ??= e.Message;
        }
        return Failure;
    }

    public void Dispose() => Close();
}
