using System.Buffers.Binary;

namespace Plankora.Engine;

/// <summary>The little of a TrueType or OpenType file the glyph loader needs besides the loader itself: where a face's
/// baseline falls, and one face taken out of a collection (the loader reads single faces only).</summary>
internal static class FontFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint HheaTag = 0x68686561; // "hhea"
    private const int OffsetTableSize = 12;
    private const int TableRecordSize = 16;

    /// <summary>Pixels from the top of a line to the baseline when the face is rasterised <paramref name="pixelHeight"/>
    /// high, as the loader places glyphs: ascent over ascent-to-descent. Null for a file it cannot read.</summary>
    public static int? Baseline(ReadOnlySpan<byte> face, int pixelHeight)
    {
        var hhea = Table(face, HheaTag);
        if (hhea.Length < 8) return null;
        int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        if (ascent - descent <= 0) return null;
        return (int)(ascent * ((float)pixelHeight / (ascent - descent)));
    }

    /// <summary>True for a collection of faces, which the loader cannot read as it is.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> file) =>
        file.Length >= OffsetTableSize && BinaryPrimitives.ReadUInt32BigEndian(file) == CollectionTag;

    /// <summary>Face <paramref name="index"/> of a collection as a file of its own; null when the file is no collection
    /// or holds no such face.</summary>
    public static byte[]? Face(ReadOnlySpan<byte> file, int index)
    {
        if (!IsCollection(file) || index < 0) return null;
        var count = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
        if (index >= count || 12 + 4L * (index + 1) > file.Length) return null;
        var start = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * index)..]), int.MaxValue);
        if (start > file.Length - OffsetTableSize) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(start + 4)..]);
        var header = OffsetTableSize + TableRecordSize * tables;
        if (start > file.Length - header) return null;
        // Tables are copied one after the other, each on four bytes, and the records point at the copies.
        long size = header;
        for (var t = 0; t < tables; t++)
        {
            var (offset, length) = Record(file, start + OffsetTableSize + TableRecordSize * t);
            if (offset + length > file.Length) return null;
            size += (length + 3) & ~3L;
        }
        if (size > int.MaxValue) return null;
        var face = new byte[size];
        file.Slice(start, header).CopyTo(face);
        var at = header;
        for (var t = 0; t < tables; t++)
        {
            var record = OffsetTableSize + TableRecordSize * t;
            var (offset, length) = Record(file, start + record);
            file.Slice((int)offset, (int)length).CopyTo(face.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(record + 8), (uint)at);
            at += (int)((length + 3) & ~3L);
        }
        return face;
    }

    private static (long offset, long length) Record(ReadOnlySpan<byte> file, int at) =>
        (BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8)..]), BinaryPrimitives.ReadUInt32BigEndian(file[(at + 12)..]));

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> face, uint tag)
    {
        if (face.Length < OffsetTableSize) return default;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        for (var t = 0; t < tables; t++)
        {
            var record = OffsetTableSize + TableRecordSize * t;
            if (record + TableRecordSize > face.Length) return default;
            if (BinaryPrimitives.ReadUInt32BigEndian(face[record..]) != tag) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(face[(record + 8)..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(face[(record + 12)..]);
            return offset + length <= face.Length ? face.Slice((int)offset, (int)length) : default;
        }
        return default;
    }
}
