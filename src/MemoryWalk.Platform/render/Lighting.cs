using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Render;

/// <summary>The light lit materials are drawn with this frame: a direction it travels in, its colour and the ambient term.</summary>
public readonly record struct Lighting(Vector3 Direction, Color Color, float Intensity, Color Ambient)
{
    /// <summary>
    /// A key light from above, over the viewer's left shoulder, so a cube seen from the front
    /// shows three different shades on its top, front and left faces.
    /// </summary>
    public static readonly Lighting Default = new(Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f)), Color.White, 0.75f, new Color(0.4f, 0.4f, 0.42f));

    /// <summary>The scene's first enabled light, or the default key light when it has none.</summary>
    public static Lighting Of(Scene scene) => Of(scene.FindAll<Light>().Find(light => light.Enabled));

    public static Lighting Of(Light? light) =>
        light is null ? Default : new Lighting(light.Transform.Forward, light.Color, light.Intensity, light.Ambient);
}
