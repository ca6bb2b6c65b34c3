using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Physics;

namespace MemoryWalk.Platform.Render;

/// <summary>
/// A camera looking along its node's forward axis (+z) with y up. Screen points are pixels from
/// the top-left corner, y down; the camera covers the whole screen.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Marks the camera the scene's main camera (the first enabled one so flagged).</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>A warm off-white, also what the window is cleared to when no camera is main.</summary>
    public static readonly Color DefaultBackground = new(0.93f, 0.92f, 0.89f);

    public Color Background { get; set; } = DefaultBackground;

    public int PixelWidth => Scene.Screen.Width;

    public int PixelHeight => Scene.Screen.Height;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (nx, ny) = Normalised(screen);
        var t = Transform;
        if (Orthographic)
        {
            var origin = t.Position + t.Right * (nx * OrthographicSize * Aspect) + t.Up * (ny * OrthographicSize) + t.Forward * NearClip;
            return new Ray(origin, t.Forward);
        }
        var tan = MathF.Tan(Rotation.Radians(FieldOfView) / 2f);
        var view = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var direction = Vector3.Normalize(t.TransformDirection(view));
        return new Ray(t.Position + t.TransformDirection(view * NearClip), direction);
    }

    /// <summary>The world point at a screen point, <paramref name="screen"/>.Z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (nx, ny) = Normalised(new Vector2(screen.X, screen.Y));
        var depth = screen.Z;
        Vector3 view;
        if (Orthographic)
        {
            view = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, depth);
        }
        else
        {
            var tan = MathF.Tan(Rotation.Radians(FieldOfView) / 2f);
            view = new Vector3(nx * tan * Aspect * depth, ny * tan * depth, depth);
        }
        return Transform.Position + Transform.TransformDirection(view);
    }

    /// <summary>The screen point of a world point; Z is its depth in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Transform.InverseTransformDirection(world - Transform.Position);
        float nx, ny;
        if (Orthographic)
        {
            nx = view.X / (OrthographicSize * Aspect);
            ny = view.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(Rotation.Radians(FieldOfView) / 2f);
            nx = view.X / (view.Z * tan * Aspect);
            ny = view.Y / (view.Z * tan);
        }
        return new Vector3((nx + 1f) / 2f * PixelWidth, (1f - ny) / 2f * PixelHeight, view.Z);
    }

    private (float X, float Y) Normalised(Vector2 screen) =>
        (screen.X / PixelWidth * 2f - 1f, 1f - screen.Y / PixelHeight * 2f);
}
