using Raylib_cs;
using Skyburst.Engine.Input;

namespace Skyburst.Desktop;

/// <summary>
/// Copies this frame's keyboard, mouse and gamepad state into the engine's <see cref="InputState"/>, through the key map
/// and the letterbox. Allocation-free: it runs every frame.
/// </summary>
/// <remarks>raylib refreshes its state when the previous frame is presented, so polling at the top of a frame reads it.</remarks>
public sealed class DesktopInput
{
    public const float StickDeadZone = 0.15f;
    private const int Pad = 0;

    private readonly KeyBinding[] _bindings;
    private readonly bool[] _down = new bool[(int)Key.Count];

    public DesktopInput(KeyMap map)
    {
        _bindings = new KeyBinding[map.Bindings.Count];
        for (var i = 0; i < _bindings.Length; i++) _bindings[i] = map.Bindings[i];
    }

    /// <summary>Writes every key, button, the pointer, the wheel and the stick; call after <see cref="InputState.BeginFrame"/>.</summary>
    public void Poll(InputState input, in Letterbox box)
    {
        Array.Clear(_down);
        for (var i = 0; i < _bindings.Length; i++)
            if (Raylib.IsKeyDown(_bindings[i].Physical)) _down[(int)_bindings[i].Game] = true;

        var axis = 0f;
        if (Raylib.IsGamepadAvailable(Pad))
        {
            _down[(int)Key.GamepadLeft] = Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft);
            _down[(int)Key.GamepadRight] = Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight);
            _down[(int)Key.GamepadA] = Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown);
            _down[(int)Key.GamepadB] = Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight);
            _down[(int)Key.GamepadX] = Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceLeft);
            _down[(int)Key.GamepadY] = Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceUp);
            _down[(int)Key.GamepadStart] = Raylib.IsGamepadButtonDown(Pad, GamepadButton.MiddleRight);
            axis = ApplyDeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
        }

        for (var k = 1; k < (int)Key.Count; k++) input.SetKey((Key)k, _down[k]);
        input.SetAnalogAxis(axis);
        input.SetPointer(box.ToCanvas(Raylib.GetMousePosition()));
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.AddTyped(c);
    }

    /// <summary>Zero inside the dead zone, then rescaled so the stick still reaches ±1 at full tilt.</summary>
    public static float ApplyDeadZone(float value)
    {
        if (!float.IsFinite(value)) return 0f;
        var magnitude = MathF.Abs(value);
        if (magnitude <= StickDeadZone) return 0f;
        return MathF.Sign(value) * MathF.Min((magnitude - StickDeadZone) / (1f - StickDeadZone), 1f);
    }
}
