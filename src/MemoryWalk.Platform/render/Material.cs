namespace MemoryWalk.Platform.Render;

/// <summary>
/// How a surface looks: a colour, optionally multiplied by a texture, lit by the scene's light
/// unless <see cref="Unlit"/>. Renderers share a material by reference, so changing it changes all.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture2D? Texture { get; set; }

    /// <summary>Drawn in flat colour and texture, ignoring the light (map tiles, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>See-through surfaces are drawn after opaque ones, farthest first.</summary>
    public bool IsTransparent => Color.A < 1f;

    /// <summary>The same look over another texture.</summary>
    public Material WithTexture(Texture2D texture) => new(Name) { Color = Color, Texture = texture, Unlit = Unlit };
}
