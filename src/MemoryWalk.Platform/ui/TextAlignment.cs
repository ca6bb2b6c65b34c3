namespace MemoryWalk.Platform.UI;

/// <summary>Where a label's lines sit in its rect.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

internal static class TextAlignmentFractions
{
    /// <summary>The alignment as fractions of the free space to leave left of and above the text.</summary>
    public static (float X, float Y) Fractions(this TextAlignment alignment)
    {
        var index = (int)alignment;
        return ((index % 3) / 2f, (index / 3) / 2f);
    }
}
