using System.Buffers.Binary;

namespace Plankora.Engine;

/// <summary>The little of a TrueType or OpenType file the glyph loader needs besides the loader itself: where a face's
/// baseline falls, and one face taken out of a collection (the loader reads single faces only).</summary>
internal static class FontFile
{
    /// <summary>Larger than any face the game would use; a bigger "font" is something else.</summary>
    public const long MaxBytes = 50L * 1024 * 1024;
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

    /// <summary>The file's bytes when it is a regular file of at most <see cref="MaxBytes"/> that <see cref="Problem"/>
    /// finds sound; else null and why. The glyph loader trusts every offset in a font, so a damaged one would take the
    /// process down with it; a device or a FIFO would be read without end.</summary>
    public static byte[]? ReadChecked(string path, out string problem)
    {
        try
        {
            using var file = OpenRegular(path, out problem);
            if (file is null) return null;
            var length = file.Length;
            if (length > MaxBytes)
            {
                problem = $"{length} bytes, more than a font";
                return null;
            }
            var data = new byte[length];
            file.ReadExactly(data);
            problem = Problem(data) ?? "";
            return problem.Length == 0 ? data : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    // A FIFO is opened without waiting for a writer, so that it can be turned away.
    private static FileStream? OpenRegular(string path, out string problem)
    {
        problem = "";
        if (!PosixFile.Supported) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        var handle = PosixFile.Open(path, write: false, create: false, followLinks: true, out var kind, out var error);
        if (handle is null)
        {
            problem = System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error);
            return null;
        }
        if (kind != PosixFile.Kind.Regular)
        {
            handle.Dispose();
            problem = $"{PosixFile.Describe(kind)}, not a font file";
            return null;
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>Why the glyph loader must not be given <paramref name="file"/>, or null when it may: a TrueType or
    /// OpenType signature (or a collection whose every face passes), every table inside the file, and the tables
    /// the loader reads without checking present and long enough.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < OffsetTableSize) return "too short for a font";
        if (!IsCollection(file)) return FaceProblem(file, 0);
        var count = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
        if (count == 0 || 12 + 4L * count > file.Length) return "a collection whose face list runs past the end";
        for (var k = 0; k < count; k++)
        {
            var start = BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * k)..]);
            if (start > file.Length - OffsetTableSize) return $"face {k} starts past the end";
            if (FaceProblem(file, (int)start) is { } bad) return $"face {k}: {bad}";
        }
        return null;
    }

    private const uint TrueTypeVersion = 0x00010000, OpenTypeTag = 0x4F54544F /* OTTO */, AppleTag = 0x74727565 /* true */;
    private const uint CmapTag = 0x636D6170, HeadTag = 0x68656164, HmtxTag = 0x686D7478, MaxpTag = 0x6D617870;
    private const uint GlyfTag = 0x676C7966, LocaTag = 0x6C6F6361, CffTag = 0x43464620;

    // Offsets in a collection's faces count from the start of the whole file, so the face is read from there.
    private static string? FaceProblem(ReadOnlySpan<byte> file, int start)
    {
        var version = BinaryPrimitives.ReadUInt32BigEndian(file[start..]);
        if (version is not (TrueTypeVersion or OpenTypeTag or AppleTag)) return "no TrueType or OpenType signature";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(start + 4)..]);
        if (tables == 0) return "no tables";
        if (start + OffsetTableSize + (long)TableRecordSize * tables > file.Length) return "its table list runs past the end";
        var lengths = new Dictionary<uint, long>();
        for (var t = 0; t < tables; t++)
        {
            var at = start + OffsetTableSize + TableRecordSize * t;
            var tag = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            var (offset, length) = Record(file, at);
            if (offset + length > file.Length) return $"table '{TagText(tag)}' runs past the end of the file";
            lengths.TryAdd(tag, length);
        }
        // The loader reads these at fixed places without looking at their lengths.
        foreach (var (tag, least) in new[] { (CmapTag, 4L), (HeadTag, 54L), (HheaTag, 36L), (HmtxTag, 4L), (MaxpTag, 6L) })
        {
            if (!lengths.TryGetValue(tag, out var length)) return $"no '{TagText(tag)}' table";
            if (length < least) return $"table '{TagText(tag)}' is too short";
        }
        var outlines = lengths.ContainsKey(GlyfTag) && lengths.ContainsKey(LocaTag) || lengths.ContainsKey(CffTag);
        return outlines ? null : "no glyph outlines ('glyf' and 'loca', or 'CFF ')";
    }

    private static string TagText(uint tag) =>
        string.Create(4, tag, (span, t) => { for (var k = 0; k < 4; k++) { var c = (char)((t >> (24 - 8 * k)) & 0xFF); span[k] = c is >= ' ' and <= '~' ? c : '?'; } });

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
