using System.Buffers.Binary;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

/// <summary>Font files made byte by byte: a sound one, and ones whose tables lie about their extent.</summary>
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
    [InlineData("a group past the last code point")]
    [InlineData("groups that overlap")]
    [InlineData("more groups than the file holds")]
    [InlineData("format 4 segments that overlap")]
    public async Task A_font_whose_character_map_lies_is_refused_at_once(string lie)
    {
        var cmap = lie switch
        {
            "a group ending at the top of int" => Format12((0x7FFFFF00, 0x7FFFFFFF, 1)),
            "a group past the last code point" => Format12((0x41, 0x110000, 1)),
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

    /// <summary>The five tables the reader needs, one Unicode character map among them.</summary>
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

        var tables = new (string Tag, byte[] Data)[] { ("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp) };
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
