/*
 * Decodes a screenshot into plain RGBA bytes so that window tests can check its size and pixel
 * colours. Load walks the file's chunks, takes the size and format from IHDR, joins the IDAT data,
 * inflates it, undoes each row's filter and widens RGB to RGBA. Other bit depths, colour types and
 * interlaced files throw NotSupportedException.
 */
using System.IO.Compression;

namespace Salvo.Game.Tests.window;

/// <summary>Reads the 8-bit RGB or RGBA, non-interlaced PNG files the game's screenshots are.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Four bytes a pixel, rows from the top down, whatever the file's own channel count.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public (float r, float g, float b) Pixel(int x, int y)
    {
        // At width 640, pixel (2, 1) starts at byte (640 + 2) * 4 = 2568. An x past the width
        // would read from the next row.
        int i = (y * Width + x) * 4;
        return (rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The first chunk comes after the 8-byte PNG signature.
        int at = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (at < bytes.Length)
        {
            int length = (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                height = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                if (data[8] != 8 || data[12] != 0) throw new NotSupportedException("only 8-bit, non-interlaced PNG");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"PNG colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            // 12 is the chunk's length, type and checksum fields, 4 bytes each.
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte before its pixels, hence stride + 1.
            int filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int value = raw[y * (stride + 1) + 1 + x];
                // The left, upper and upper-left neighbours come from bytes already restored, and
                // count as 0 outside the image.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                value += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low eight bits, as PNG filters add modulo 256: 250 + 10 is
                // stored as 4.
                pixels[y * stride + x] = (byte)value;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * channels];
            rgba[i * 4 + 1] = pixels[i * channels + 1];
            rgba[i * 4 + 2] = pixels[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a 100, b 50,
        // c 60 the estimate is 90, the distances are 10, 40 and 30, and the result is 100.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
