using MemoryWalk.Platform.Engine;
using Rl = Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>Which keyboard key stands for each of our keys.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(Key Key, Rl.KeyboardKey Keyboard)> All = Build();

    /// <summary>Our key for each keyboard key that has one.</summary>
    public static readonly IReadOnlyDictionary<Rl.KeyboardKey, Key> Ours = All.ToDictionary(k => k.Keyboard, k => k.Key);

    private static (Key, Rl.KeyboardKey)[] Build()
    {
        var map = new List<(Key, Rl.KeyboardKey)>();
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, Rl.KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Digit0 + i, Rl.KeyboardKey.Zero + i));
        map.AddRange([
            (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down), (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.Space, Rl.KeyboardKey.Space), (Key.Enter, Rl.KeyboardKey.Enter), (Key.Escape, Rl.KeyboardKey.Escape),
            (Key.Backspace, Rl.KeyboardKey.Backspace), (Key.Tab, Rl.KeyboardKey.Tab),
            (Key.PageUp, Rl.KeyboardKey.PageUp), (Key.PageDown, Rl.KeyboardKey.PageDown),
            (Key.Home, Rl.KeyboardKey.Home), (Key.End, Rl.KeyboardKey.End), (Key.Delete, Rl.KeyboardKey.Delete),
            (Key.Minus, Rl.KeyboardKey.Minus), (Key.Equal, Rl.KeyboardKey.Equal),
            (Key.KeypadAdd, Rl.KeyboardKey.KpAdd), (Key.KeypadSubtract, Rl.KeyboardKey.KpSubtract),
            (Key.LeftBracket, Rl.KeyboardKey.LeftBracket), (Key.RightBracket, Rl.KeyboardKey.RightBracket),
        ]);
        return [.. map];
    }
}
