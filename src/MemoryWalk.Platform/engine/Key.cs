namespace MemoryWalk.Platform.Engine;

/// <summary>The keys the app reads; the desktop backend maps them to the keyboard.</summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl,
    Space, Enter, Escape, Backspace, Tab, PageUp, PageDown, Home, End, Delete,
    Minus, Equal, KeypadAdd, KeypadSubtract, LeftBracket, RightBracket,
}
