/*
 * Packs RGBA bytes into a PNG, in memory through Encode or on disk through Write. Encode lays down
 * the signature and then the IHDR, IDAT and IEND chunks; Compress supplies the IDAT body and
 * WriteChunk frames each chunk with its length and CRC. The signature and CRC table are filled
 * once when the type is initialised and only read afterwards, so calls share no changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Plankora.Engine;

/// <summary>Minimal PNG encoder: 8-bit RGBA, one IDAT, each row filtered None or Sub (whichever packs better).</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes and writes the picture; the folder is created when missing.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new ArgumentException($"'{full}' is a folder, not a file", nameof(path));
        // Encoding comes before the folder is made, so a bad size or buffer length throws without
        // leaving an empty folder behind.
        var bytes = Encode(width, height, rgba);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Straight-alpha RGBA, row 0 at the top, to PNG bytes.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        // The product is taken as long because 32768 x 16384 x 4 is 2^31, which would wrap to a
        // negative int.
        if (rgba.LongLength != (long)width * height * 4) throw new ArgumentException($"expected {(long)width * height * 4} bytes, got {rgba.Length}", nameof(rgba));

        var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        WriteChunk(png, "IHDR"u8, ihdr);

        WriteChunk(png, "IDAT"u8, Compress(width, height, rgba));
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static byte[] Compress(int width, int height, byte[] rgba)
    {
        var stride = width * 4;
        var sub = new byte[stride];
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                var row = rgba.AsSpan(y * stride, stride);
                long costNone = 0, costSub = 0;
                for (var i = 0; i < stride; i++)
                {
                    // Sub keeps the difference from the same channel one pixel to the left, modulo
                    // 256: 3 after 250 gives 9. The first pixel has no left neighbour and stays as
                    // it is.
                    sub[i] = i < 4 ? row[i] : (byte)(row[i] - row[i - 4]);
                    // Each byte costs its distance from zero as a signed value, so 255 costs 1.
                    // The int cast matters because Math.Abs throws on the sbyte -128.
                    costNone += Math.Abs((int)(sbyte)row[i]);
                    costSub += Math.Abs((int)(sbyte)sub[i]);
                }
                // A tie goes to None. The byte written ahead of the row tells the decoder which
                // filter to undo.
                if (costSub < costNone)
                {
                    z.WriteByte(1);
                    z.Write(sub);
                }
                else
                {
                    z.WriteByte(0);
                    z.Write(row);
                }
            }
        }
        // Read only once the ZLibStream is disposed, since that writes out its last block and
        // checksum.
        return packed.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The CRC covers type and data but not the length; the first call's result seeds the
        // second, and the final inversion happens once, here.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // One step per bit of n, so that Crc can take a whole byte with a single lookup.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
