using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// The app's visual language in one place, in canvas units of the 1080 × 1920 reference: a warm
/// paper background, dark ink, one accent colour, a small type scale meant for reading at arm's
/// length, a spacing scale and one corner radius.
/// </summary>
public static class Theme
{
    public static readonly Color Background = Color.FromBytes(0xF3, 0xEE, 0xE6);
    public static readonly Color Surface = Color.FromBytes(0xFF, 0xFC, 0xF7);
    public static readonly Color SurfaceSunken = Color.FromBytes(0xE6, 0xDF, 0xD3);
    public static readonly Color Divider = Color.FromBytes(0xD6, 0xCD, 0xBF);
    public static readonly Color Ink = Color.FromBytes(0x23, 0x2A, 0x2E);
    public static readonly Color InkMuted = Color.FromBytes(0x5F, 0x68, 0x6C);
    public static readonly Color Accent = Color.FromBytes(0xA8, 0x46, 0x2B);
    public static readonly Color OnAccent = Color.FromBytes(0xFF, 0xFA, 0xF4);

    /// <summary>Behind the sentence being read aloud: a highlighter's yellow that the ink stands out from as much as from the paper.</summary>
    public static readonly Color Mark = Color.FromBytes(0xF7, 0xDC, 0x8E);

    public const float TitleSize = 76;
    public const float HeadingSize = 50;
    public const float BodySize = 40;
    public const float CaptionSize = 32;

    /// <summary>Extra line height for running text.</summary>
    public const float ReadingLineSpacing = 1.25f;

    public const float SpaceSmall = 16;
    public const float SpaceMedium = 32;
    public const float SpaceLarge = 56;

    /// <summary>Distance of content from the window's edges.</summary>
    public const float Margin = 64;

    public const float CornerRadius = 24;

    /// <summary>Height of buttons and other tap targets.</summary>
    public const float ControlHeight = 112;

    public static readonly StateColors Tints = new(
        Normal: Color.White,
        Hovered: new Color(0.94f, 0.94f, 0.94f),
        Pressed: new Color(0.80f, 0.80f, 0.80f),
        Disabled: new Color(1f, 1f, 1f, 0.45f));
}
