using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MemoryWalk.Platform.Render;

/// <summary>
/// A 64-bit fingerprint of everything a frame hands the GPU, built up value by value: the window
/// draws a frame only when its fingerprint differs from the last one it drew. Objects count by
/// identity (the same texture, the same glyph face). <see cref="MustDraw"/> asks for the frame
/// whatever the values, for work the last drawn frame left undone (an upload put off to the next one).
/// </summary>
public struct FrameDigest
{
    private const ulong Multiplier = 0x9E3779B97F4A7C15;
    public ulong Value { get; private set; }

    public bool MustDraw { get; set; }

    public void Add(ulong value) => Value = BitOperations.RotateLeft((Value ^ value) * Multiplier, 29);

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 2UL);

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(object? value) => Add(value is null ? 0 : RuntimeHelpers.GetHashCode(value));

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Color value)
    {
        Add(value.R);
        Add(value.G);
        Add(value.B);
        Add(value.A);
    }

    public void Add(in Matrix4x4 matrix)
    {
        foreach (var value in MemoryMarshal.Cast<Matrix4x4, float>(new ReadOnlySpan<Matrix4x4>(in matrix))) Add(value);
    }

    /// <summary>A texture counts by identity and by its version, which every pixel change bumps; a released one draws nothing.</summary>
    public void Add(Texture2D? texture)
    {
        Add((object?)texture);
        Add(texture?.Version ?? -1);
        Add(texture?.IsReleased ?? false);
    }
}
