namespace MemoryWalk.Platform.Map.Vector;

/// <summary>
/// One feature's geometry decoded from its command stream (MoveTo, LineTo, ClosePath with
/// zig-zag deltas) into parts of points in tile units: single points, lines, or polygon rings.
/// Reused from feature to feature, so a tile decodes without a list per feature.
/// </summary>
internal sealed class TileGeometry
{
    private const uint MoveTo = 1, LineTo = 2, ClosePath = 7;

    private int[] _xs = new int[256];
    private int[] _ys = new int[256];
    private readonly List<(int Start, int Count)> _parts = [];

    public int PointCount { get; private set; }

    public IReadOnlyList<(int Start, int Count)> Parts => _parts;

    public int X(int i) => _xs[i];

    public int Y(int i) => _ys[i];

    /// <summary>Decodes <paramref name="commands"/>; throws <see cref="InvalidDataException"/> for a damaged stream.</summary>
    public void Decode(FeatureGeometry type, IReadOnlyList<uint> commands)
    {
        PointCount = 0;
        _parts.Clear();
        long x = 0, y = 0;
        var i = 0;
        var partStart = -1;
        while (i < commands.Count)
        {
            var command = commands[i] & 7;
            var count = (int)(commands[i] >> 3);
            i++;
            switch (command)
            {
                case MoveTo or LineTo:
                    if (count == 0 || count > (commands.Count - i) / 2) throw Damaged("a command runs past the geometry's end");
                    if (command == LineTo && partStart < 0) throw Damaged("a line starts without a move");
                    for (var k = 0; k < count; k++)
                    {
                        x += Unzig(commands[i++]);
                        y += Unzig(commands[i++]);
                        if (x is < int.MinValue or > int.MaxValue || y is < int.MinValue or > int.MaxValue) throw Damaged("a point lies out of range");
                        if (command == MoveTo)
                        {
                            EndPart(partStart);
                            partStart = PointCount;
                        }
                        Add((int)x, (int)y);
                    }
                    break;
                case ClosePath:
                    if (type != FeatureGeometry.Polygon || partStart < 0) throw Damaged("a path is closed outside a polygon ring");
                    EndPart(partStart);
                    partStart = -1;
                    break;
                default:
                    throw Damaged($"unknown geometry command {command}");
            }
        }
        EndPart(partStart);
    }

    private void EndPart(int start)
    {
        if (start >= 0 && PointCount > start) _parts.Add((start, PointCount - start));
    }

    private void Add(int x, int y)
    {
        if (PointCount == _xs.Length)
        {
            Array.Resize(ref _xs, _xs.Length * 2);
            Array.Resize(ref _ys, _ys.Length * 2);
        }
        _xs[PointCount] = x;
        _ys[PointCount] = y;
        PointCount++;
    }

    private static long Unzig(uint value) => (value >> 1) ^ -(long)(value & 1);

    private static InvalidDataException Damaged(string why) => new($"not a vector tile (damaged geometry: {why})");
}
