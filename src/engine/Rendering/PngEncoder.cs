/*
 * Builds a PNG in memory from raw RGBA bytes, and reads the size back out of a PNG's header.
 * Encoding writes the signature, then the IHDR, IDAT and IEND chunks in that order, each through
 * one helper that adds its length and checksum. Pixel rows are compressed into a separate buffer
 * first, because a chunk's length precedes its data. The checksum table is built once and only
 * read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Umbrel.Engine.Rendering;

/// <summary>Writes RGBA8 pictures as PNG files (8-bit RGBA, no interlace).</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba) => Encode(width, height, rgba, withAlpha: true);

    /// <summary>Encodes RGBA pixels as 8-bit RGBA, or as 24-bit RGB dropping the alpha channel.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool withAlpha)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.");
        int channels = withAlpha ? 4 : 3;
        using var output = new MemoryStream();
        output.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = (byte)(withAlpha ? 6 : 2); ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(output, "IHDR", ihdr);

        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this scope must close
        // before raw is read; leaveOpen keeps raw usable after that.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            // One filter byte plus the pixels: a row 2 pixels wide takes 2 * 3 + 1 = 7 bytes
            // without alpha, 9 with it.
            var row = new byte[width * channels + 1];
            for (int y = 0; y < height; y++)
            {
                row[0] = 0; // no filter
                var src = rgba.Slice(y * stride, stride);
                if (withAlpha) src.CopyTo(row.AsSpan(1));
                else
                    for (int x = 0, o = 1; x < stride; x += 4, o += 3)
                    { row[o] = src[x]; row[o + 1] = src[x + 1]; row[o + 2] = src[x + 2]; }
                z.Write(row);
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to Length.
        WriteChunk(output, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>Reads width and height from a PNG header; false when it is not a PNG.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        // Width sits at byte 16 and height at 20, after the signature (8), chunk length (4) and
        // type (4), so 24 bytes are needed.
        if (png.Length < 24 || png[0] != 0x89 || png[1] != 0x50 || png[2] != 0x4E || png[3] != 0x47) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        return true;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        crc = Update(crc, typeBytes);
        crc = Update(crc, data);
        // The checksum covers type and data but not the length, whose buffer is reused here.
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFF);
        s.Write(len);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        // Carries the running value in and out, so type and data can be fed in turn without being
        // joined.
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
