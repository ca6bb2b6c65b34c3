namespace MemoryWalk.Platform.Engine;

/// <summary>A wheel's turn in whole notches, for code that steps once a notch: a touchpad turns in fractions, which add up.</summary>
public sealed class WheelNotches
{
    private float _rest;

    /// <summary>Adds a frame's turn and returns the whole notches it completes (away from you positive).</summary>
    public int Take(float wheel)
    {
        _rest += wheel;
        var whole = (int)MathF.Truncate(_rest);
        _rest -= whole;
        return whole;
    }
}
