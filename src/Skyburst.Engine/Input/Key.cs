namespace Skyburst.Engine.Input;

/// <summary>The keys and buttons the game reads; the backend maps its own codes onto these.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down, A, D, W, S,
    Space, Enter, Escape, P, M, N, B, R, H, Q, F11, Tab, Backspace,
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadStart, GamepadLeft, GamepadRight,
    Count,
}
