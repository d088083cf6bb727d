using System.Buffers.Binary;

namespace Plankora.Engine.Tests;

/// <summary>Making letters the atlas lacks, on the CPU as the worker does, from the faces this machine has.</summary>
public sealed class GlyphRasteriserTests : IDisposable
{
    private static readonly FontFamily Inter = new("Inter", ["Inter-Bold.otf", "Inter-Bold.ttf"], ["Inter-Regular.otf", "Inter-Regular.ttf"]);
    private static readonly FontFamily DejaVu = new("DejaVu Sans", ["DejaVuSans-Bold.ttf"], ["DejaVuSans.ttf"]);

    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-glyphs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Path(FontFamily family) =>
        FontLocator.Find([family], null).Preferred ?? throw new InvalidOperationException($"{family.Name} is not installed here");

    [Fact]
    public void A_letter_the_face_lacks_comes_from_the_face_fontconfig_names_which_is_then_asked_first()
    {
        var asked = new List<int>();
        var rasteriser = new GlyphRasteriser(Path(Inter), null, cp =>
        {
            asked.Add(cp);
            return new FontFace(Path(DejaVu), 0);
        });

        var first = rasteriser.Rasterise(['Ж', 'ש', 'ו']);
        var later = rasteriser.Rasterise(['ל', 0x10FFFD]);

        Assert.All(first, g => Assert.True(g is { Width: > 0, Height: > 0, AdvanceX: > 0 }));
        Assert.NotNull(later[0]);
        Assert.Null(later[1]); // no face here has it
        // Inter has Ж; the first Hebrew letter finds the face that has the second too, and the next call starts there.
        Assert.Equal(new[] { 'ש', 0x10FFFD }, asked);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(400, 0)] // a taller face: its baseline falls lower in a line of the same height
    [InlineData(0, -500)] // a deeper one: higher
    public void A_letter_from_another_face_sits_on_the_game_face_s_baseline(int moreAscent, int moreDescent)
    {
        var face = File.ReadAllBytes(Path(DejaVu));
        Hhea(face, moreAscent, moreDescent);
        var path = System.IO.Path.Combine(_dir, "other.ttf");
        File.WriteAllBytes(path, face);
        var rasteriser = new GlyphRasteriser(Path(Inter), null, _ => new FontFace(path, 0));

        // The Hebrew letter comes from the other face; I and the Cyrillic letter, which sit on the line too, from Inter.
        var made = rasteriser.Rasterise(['I', 'Ш', 'ש']);

        var line = made[0]!.OffsetY + made[0]!.Height;
        Assert.Equal(line, made[1]!.OffsetY + made[1]!.Height);
        Assert.InRange(made[2]!.OffsetY + made[2]!.Height, line - 1, line + 1);
    }

    // Moves the face's ascent and descent line in its horizontal header, which is where the loader places the baseline.
    private static void Hhea(byte[] face, int moreAscent, int moreDescent)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            var record = 12 + 16 * t;
            if (BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record)) != 0x68686561) continue;
            var at = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(record + 8));
            BinaryPrimitives.WriteInt16BigEndian(face.AsSpan(at + 4), (short)(BinaryPrimitives.ReadInt16BigEndian(face.AsSpan(at + 4)) + moreAscent));
            BinaryPrimitives.WriteInt16BigEndian(face.AsSpan(at + 6), (short)(BinaryPrimitives.ReadInt16BigEndian(face.AsSpan(at + 6)) + moreDescent));
            return;
        }
        throw new InvalidOperationException("the face has no horizontal header");
    }

    [Fact]
    public void A_letter_is_made_in_a_cell_of_its_own_clear_around_its_picture()
    {
        var made = new GlyphRasteriser(Path(Inter), null, _ => null).Rasterise(['і', 'Ш', 0x10FFFD]);

        var narrow = made[0]!;
        var wide = made[1]!;
        Assert.Null(made[2]);
        Assert.Equal(GlyphPage.NarrowCell, narrow.CellWidth);
        Assert.Equal(GlyphPage.WideCell, wide.CellWidth); // at the atlas's size Ш is wider than a narrow cell holds
        const int pad = FontAtlas.GlyphPadding;
        foreach (var g in new[] { narrow, wide })
        {
            // The picture lies at the padding from the corner, where its place on the page says; around it the cell is
            // clear, so a quad that takes the padding in shows nothing of a neighbour.
            int inside = 0, outside = 0;
            for (var y = 0; y < GlyphPage.CellHeight; y++)
                for (var x = 0; x < g.CellWidth; x++)
                {
                    var inPicture = x >= pad && x < pad + g.Width && y >= pad && y < pad + g.Height;
                    if (g.Levels[y * g.CellWidth + x] == 0) continue;
                    if (inPicture) inside++;
                    else outside++;
                }
            Assert.True(inside > g.Width * g.Height / 5, $"U+{g.Codepoint:X4} has hardly anything in its picture");
            Assert.Equal(0, outside);
        }
    }

    [Fact]
    public void One_face_taken_out_of_a_collection_draws_as_the_file_it_came_from()
    {
        var dejaVu = File.ReadAllBytes(Path(DejaVu));
        var collection = Collection(File.ReadAllBytes(Path(Inter)), dejaVu);
        var path = System.IO.Path.Combine(_dir, "faces.ttc");
        File.WriteAllBytes(path, collection);

        // Hebrew, which Inter lacks, from DejaVu on its own and from DejaVu as the second face of the collection.
        var fromFile = new GlyphRasteriser(Path(Inter), null, _ => new FontFace(Path(DejaVu), 0)).Rasterise(['ש', 'ח']);
        var fromCollection = new GlyphRasteriser(Path(Inter), null, _ => new FontFace(path, 1)).Rasterise(['ש', 'ח']);

        for (var k = 0; k < fromFile.Length; k++)
        {
            Assert.NotNull(fromFile[k]);
            Assert.Equal(fromFile[k]! with { Levels = Array.Empty<byte>() }, fromCollection[k]! with { Levels = Array.Empty<byte>() });
            Assert.Equal(fromFile[k]!.Levels, fromCollection[k]!.Levels);
        }
        Assert.Equal(FontFile.Baseline(dejaVu, FontAtlas.BaseSize), FontFile.Baseline(FontFile.Face(collection, 1), FontAtlas.BaseSize));
        Assert.Null(FontFile.Face(collection, 2));
        Assert.Null(FontFile.Face(collection[..40], 1)); // cut short
        Assert.Null(FontFile.Face(dejaVu, 0)); // no collection: the loader reads it as it is
    }

    // A collection of the faces, each with its tables where they were, moved along with it.
    private static byte[] Collection(params byte[][] faces)
    {
        var header = 12 + 4 * faces.Length;
        var starts = new int[faces.Length];
        var size = header;
        for (var i = 0; i < faces.Length; i++)
        {
            starts[i] = size;
            size += (faces[i].Length + 3) & ~3;
        }
        var ttc = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(ttc, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), (uint)faces.Length);
        for (var i = 0; i < faces.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12 + 4 * i), (uint)starts[i]);
            faces[i].CopyTo(ttc, starts[i]);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(faces[i].AsSpan(4));
            for (var t = 0; t < tables; t++)
            {
                var at = starts[i] + 12 + 16 * t + 8;
                BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(at)) + (uint)starts[i]);
            }
        }
        return ttc;
    }
}
