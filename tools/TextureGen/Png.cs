/*
 * Turns raw pixels into a PNG in memory, which Write saves to disk. Encode emits the signature,
 * then header, compressed rows and an empty end marker, in the order the format demands. Chunk
 * frames each with the help of BigEndian and Crc.
 */
using System.IO.Compression;

namespace TextureGen;

/// <summary>A minimal PNG writer: 8-bit RGBA, no filtering, zlib-compressed.</summary>
public static class Png
{
    public static void Write(string file, int width, int height, byte[] rgba) => File.WriteAllBytes(file, Encode(width, height, rgba));

    /// <summary>
    /// Rows run from the top, four bytes a pixel; too short an array throws while rows are copied.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var fs = new MemoryStream();
        fs.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(fs, "IHDR", header);
        using var raw = new MemoryStream();
        // Disposing z flushes the last compressed bytes into raw, so it must happen before raw is
        // read.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each row opens with its filter type, 0 for none.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
        return fs.ToArray();
    }

    /// <summary>
    /// The length counts data alone; the CRC covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// Most significant byte first: 256 becomes 0, 0, 1, 0.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var d in data)
        {
            c ^= d;
            // Bits leave from the low end, hence the reflected CRC-32 polynomial.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
