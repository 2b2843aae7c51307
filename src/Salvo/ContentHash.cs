using System.Security.Cryptography;
using System.Text;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;

namespace Salvo;

/// <summary>
/// A stable fingerprint of a content folder: SHA-256 over every file the loader reads (<see cref="ContentFileList"/>),
/// in ordinal order of its path relative to the folder, each as that path, its length and its bytes. A recording
/// names the content it ran on by it. Only regular files within their size limits are read, as the loader
/// reads them, so a FIFO, a device or a link loop elsewhere in the folder cannot hang or exhaust it.
/// </summary>
public static class ContentHash
{
    /// <summary>The hash; a listed file that is not a regular file within its limit is an <see cref="IOException"/>.</summary>
    public static string Compute(string folder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (var (relative, full, maxBytes) in ContentFileList.Files(folder))
        {
            if (FileKind.Of(full) != FileType.Regular) throw new IOException($"'{full}' is not a regular file");
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes) throw new IOException($"'{full}' is larger than the {maxBytes} bytes it may hold");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            hash.AppendData(Encoding.UTF8.GetBytes(relative));
            hash.AppendData([0]);
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
