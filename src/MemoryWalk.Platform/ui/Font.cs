namespace MemoryWalk.Platform.UI;

/// <summary>
/// A font family as labels use it: a regular face and a bold one for <c>&lt;b&gt;</c> runs (the
/// same face when the family has no bold). Faces are immutable, so one instance serves every label.
/// </summary>
public sealed class Font
{
    // The app reads the default on a worker while its scene is built on another.
    private static readonly Lock DefaultLock = new();
    private static Font? _default;
    private static string? _overrideFile;

    public Font(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The system's font (or the <see cref="UseFile"/> override), found and read on first use.</summary>
    public static Font Default
    {
        get
        {
            lock (DefaultLock)
            {
                if (_default is not null) return _default;
                var (regular, bold) = FontLocator.Find(_overrideFile);
                return _default = Load(regular, bold);
            }
        }
    }

    /// <summary>Makes <paramref name="path"/> the default font (--font); call before the first label lays out.</summary>
    public static void UseFile(string path)
    {
        lock (DefaultLock)
        {
            _overrideFile = path;
            _default = null;
        }
    }

    public static Font Load(string regularPath, string? boldPath = null)
    {
        var regular = FontFace.Load(regularPath);
        var bold = boldPath is null || boldPath == regularPath ? regular : FontFace.Load(boldPath);
        return new Font(regular, bold);
    }

    public override string ToString() => Path.GetFileNameWithoutExtension(Regular.Path);
}
