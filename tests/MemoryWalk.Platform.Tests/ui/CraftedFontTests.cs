using System.Buffers.Binary;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

/// <summary>Font files made byte by byte (a sound one, and ones whose tables lie about their extent), and a real font with its outlines spoilt.</summary>
public sealed class CraftedFontTests : IDisposable
{
    private readonly string _path = Path.GetTempFileName();

    public void Dispose() => File.Delete(_path);

    [Fact]
    public void A_sound_crafted_font_is_read()
    {
        File.WriteAllBytes(_path, Font(Format12((0x41, 0x43, 1), (0x1F600, 0x1F600, 4))));

        var face = FontFace.Load(_path);

        Assert.True(face.HasGlyph('B') && face.HasGlyph(0x1F600));
        Assert.False(face.HasGlyph('D'));
        Assert.Equal(1000, face.UnitsPerEm);
    }

    [Theory]
    [InlineData("a group ending at the top of int")]
    [InlineData("groups that overlap")]
    [InlineData("more groups than the file holds")]
    [InlineData("format 4 segments that overlap")]
    public async Task A_font_whose_character_map_lies_is_refused_at_once(string lie)
    {
        var cmap = lie switch
        {
            "a group ending at the top of int" => Format12((0x7FFFFF00, 0x7FFFFFFF, 1)),
            "groups that overlap" => Format12((0x0, 0x10FFFF, 1), (0x0, 0x10FFFF, 1), (0x0, 0x10FFFF, 1)),
            "more groups than the file holds" => Format12(groupCount: 0x7FFFFFFF, (0x41, 0x41, 1)),
            _ => Format4(Enumerable.Repeat<(int, int)>((0, 0xFFFE), 32000).Append((0xFFFF, 0xFFFF)).ToArray()),
        };
        File.WriteAllBytes(_path, Font(cmap));

        // Without bounds the first case never ends and fills memory; the guard keeps a failure from hanging the run.
        var load = Task.Run(() => Assert.Throws<FontNotFoundException>(() => FontFace.Load(_path)));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(60))));
        Assert.Contains("is not a TrueType font this app can read", (await load).Message);
    }

    [Fact]
    public async Task A_group_past_the_last_code_point_is_bounded_by_FreeType_and_maps_no_glyph_the_face_lacks()
    {
        // FreeType takes the group but never hands out a glyph past the face's eight: 'A' is glyph 1, 'H' would be glyph 8.
        File.WriteAllBytes(_path, Font(Format12((0x41, 0x110000, 1))));

        var load = Task.Run(() => FontFace.Load(_path));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(60))));
        var face = await load;

        Assert.True(face.HasGlyph('A') && face.HasGlyph('G'));
        Assert.False(face.HasGlyph('H') || face.HasGlyph(0x10FFFF) || face.HasGlyph(0x110000));
    }

    [Theory]
    [InlineData("junk in glyf")]
    [InlineData("junk in part of glyf")]
    [InlineData("junk in loca")]
    [InlineData("a glyf offset past the end")]
    public async Task A_real_font_with_damaged_outlines_is_refused_clearly_or_draws_its_letters_and_never_hangs(string damage)
    {
        File.WriteAllBytes(_path, Damaged(File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"), damage));

        // Before FreeType did this, such a file hung the window library's rasteriser for a minute and then corrupted the heap.
        var work = Task.Run<(string? Error, GlyphAtlas? Atlas)>(() =>
        {
            try
            {
                var face = FontFace.Load(_path);
                return (null, GlyphAtlas.Build(face, 40, GlyphSet.CodePoints));
            }
            catch (FontNotFoundException e)
            {
                return (e.Message, null);
            }
        });
        Assert.Same(work, await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(60))));
        var (error, atlas) = await work;

        Assert.Equal(damage == "junk in part of glyf", error is null);
        if (error is not null)
        {
            Assert.StartsWith($"{_path} is not a TrueType font this app can read (", error);
            Assert.DoesNotContain('\n', error);
            return;
        }
        Assert.Contains(atlas!.Glyphs, g => char.IsAsciiLetter((char)g.CodePoint) && g.Width > 0);
        Assert.Contains(atlas.Pixels.Where((_, i) => i % 2 == 1), alpha => alpha > 0);
    }

    /// <summary>The font with one of its outline tables spoilt (seeded, so each run spoils it alike).</summary>
    private static byte[] Damaged(byte[] font, string damage)
    {
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            var record = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(font, record, 4)] =
                ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
        }
        var random = new Random(23);
        var (glyf, loca) = (tables["glyf"], tables["loca"]);
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(tables["head"].Offset + 50)) == 1;
        switch (damage)
        {
            case "junk in glyf": random.NextBytes(font.AsSpan(glyf.Offset, glyf.Length)); break;
            case "junk in part of glyf":
                // Every other 64 bytes from a tenth of the way in: the first glyphs (the Latin letters among them) stay sound.
                for (var at = glyf.Offset + glyf.Length / 10; at + 64 <= glyf.Offset + glyf.Length; at += 128) random.NextBytes(font.AsSpan(at, 64));
                break;
            case "junk in loca": random.NextBytes(font.AsSpan(loca.Offset, loca.Length)); break;
            default:
                for (var at = loca.Offset + (longOffsets ? 4 : 2); at + (longOffsets ? 4 : 2) <= loca.Offset + loca.Length; at += longOffsets ? 4 : 2)
                {
                    if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), 0x7FFFFFF0);
                    else BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), 0xFFFF);
                }
                break;
        }
        return font;
    }

    private static byte[] Format12(params (uint Start, uint End, uint Glyph)[] groups) => Format12(null, groups);

    private static byte[] Format12(uint? groupCount, params (uint Start, uint End, uint Glyph)[] groups)
    {
        var table = new byte[16 + 12 * groups.Length];
        BinaryPrimitives.WriteUInt16BigEndian(table, 12);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(4), (uint)table.Length);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(12), groupCount ?? (uint)groups.Length);
        for (var g = 0; g < groups.Length; g++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(16 + 12 * g), groups[g].Start);
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(20 + 12 * g), groups[g].End);
            BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(24 + 12 * g), groups[g].Glyph);
        }
        return table;
    }

    /// <summary>Segments with delta 1 and no range offsets.</summary>
    private static byte[] Format4((int Start, int End)[] segments)
    {
        var n = segments.Length;
        var table = new byte[16 + 8 * n];
        BinaryPrimitives.WriteUInt16BigEndian(table, 4);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(2), (ushort)Math.Min(table.Length, ushort.MaxValue));
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(6), (ushort)(2 * n));
        for (var s = 0; s < n; s++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(14 + 2 * s), (ushort)segments[s].End);
            BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(16 + 2 * n + 2 * s), (ushort)segments[s].Start);
            BinaryPrimitives.WriteInt16BigEndian(table.AsSpan(16 + 4 * n + 2 * s), 1);
        }
        return table;
    }

    /// <summary>A simple glyph: one contour of four on-curve points, 100 to 500 units each way.</summary>
    private static byte[] Square()
    {
        var glyph = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(glyph, 1);
        short[] box = [100, 100, 500, 500];
        for (var i = 0; i < 4; i++) BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(2 + 2 * i), box[i]);
        BinaryPrimitives.WriteUInt16BigEndian(glyph.AsSpan(10), 3);
        for (var i = 0; i < 4; i++) glyph[14 + i] = 0x01;
        short[] dx = [100, 400, 0, -400], dy = [100, 0, 400, 0];
        for (var i = 0; i < 4; i++)
        {
            BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(18 + 2 * i), dx[i]);
            BinaryPrimitives.WriteInt16BigEndian(glyph.AsSpan(26 + 2 * i), dy[i]);
        }
        return glyph;
    }

    /// <summary>The tables a TrueType font must have, one Unicode character map among them.</summary>
    private static byte[] Font(byte[] subtable)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 1);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 8);
        var hmtx = new byte[4];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx, 500);
        var cmap = new byte[12 + subtable.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), (ushort)(BinaryPrimitives.ReadUInt16BigEndian(subtable) == 12 ? 10 : 1));
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        subtable.CopyTo(cmap, 12);

        // Eight glyphs: glyph 1 a square, the others empty (short loca offsets, in words).
        var glyf = Square();
        var loca = new byte[18];
        for (var g = 2; g <= 8; g++) BinaryPrimitives.WriteUInt16BigEndian(loca.AsSpan(2 * g), (ushort)(glyf.Length / 2));

        var tables = new (string Tag, byte[] Data)[] { ("cmap", cmap), ("glyf", glyf), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("loca", loca), ("maxp", maxp) };
        using var file = new MemoryStream();
        var header = new byte[12 + 16 * tables.Length];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Length);
        var offset = header.Length;
        for (var i = 0; i < tables.Length; i++)
        {
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(header, 12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + 16 * i + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + 16 * i + 12), (uint)tables[i].Data.Length);
            offset += tables[i].Data.Length;
        }
        file.Write(header);
        foreach (var (_, data) in tables) file.Write(data);
        return file.ToArray();
    }
}
