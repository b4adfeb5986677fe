using System.Numerics;

namespace Skyburst.Engine.Input;

/// <summary>
/// What the player does in this frame: keys, mouse buttons, the pointer and the turn axis.
/// </summary>
/// <remarks>
/// The backend (or a test, or the bot) writes the raw state once per frame through <see cref="BeginFrame"/> and the
/// setters; "pressed" and "released" are true only in the frame in which the change happened. The pointer position is
/// in canvas units (the portrait reference resolution), already mapped back through the letterbox.
/// </remarks>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _wasDown = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseWas = new bool[3];
    private float _analogAxis;
    private readonly char[] _typed = new char[64];
    private int _typedCount;

    /// <summary>Called by the loop at the start of each frame: this frame's changes are measured against the last.</summary>
    public void BeginFrame()
    {
        Array.Copy(_down, _wasDown, _down.Length);
        Array.Copy(_mouse, _mouseWas, _mouse.Length);
        _typedCount = 0;
        HadTextEntry = WantsText;
        WantsText = false;
    }

    /// <summary>A character the player typed this frame (the keyboard layout already applied); too many are dropped.</summary>
    public void AddTyped(int codepoint)
    {
        if (!System.Text.Rune.IsValid(codepoint)) return;
        var rune = new System.Text.Rune(codepoint);
        if (_typedCount + rune.Utf16SequenceLength > _typed.Length) return;
        _typedCount += rune.EncodeToUtf16(_typed.AsSpan(_typedCount));
    }

    /// <summary>This frame's typed text, in UTF-16 (a character beyond the first plane takes two places).</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    /// <summary>Set by a text field that has the keyboard this frame, so that shortcuts (P for pause) stay letters.</summary>
    public bool WantsText { get; set; }

    /// <summary>A text field had the keyboard last frame: a letter pressed now is part of what is typed, not a shortcut.</summary>
    public bool HadTextEntry { get; private set; }

    public void SetKey(Key key, bool down) => _down[(int)key] = down;
    public void SetMouseButton(int button, bool down) => _mouse[button] = down;
    public void SetPointer(Vector2 canvasPosition) => PointerPosition = canvasPosition;

    /// <summary>An analog horizontal value (a gamepad stick) from −1 to 1; merged with the keys into the axis.</summary>
    public void SetAnalogAxis(float value) => _analogAxis = Math.Clamp(value, -1f, 1f);

    public bool IsDown(Key key) => _down[(int)key];
    public bool WasPressed(Key key) => _down[(int)key] && !_wasDown[(int)key];
    public bool WasReleased(Key key) => !_down[(int)key] && _wasDown[(int)key];

    public bool IsMouseDown(int button) => _mouse[button];
    public bool WasMousePressed(int button) => _mouse[button] && !_mouseWas[button];
    public bool WasMouseReleased(int button) => !_mouse[button] && _mouseWas[button];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>True in the frame the primary pointer (left mouse button or first touch) is released.</summary>
    public bool PointerReleased => WasMouseReleased(0);
    public bool PointerPressed => WasMousePressed(0);
    public bool PointerHeld => _mouse[0];

    /// <summary>The turn axis: arrow keys and A/D give −1 or 1, a stick its own value; from −1 to 1.</summary>
    public float TurnAxis
    {
        get
        {
            var v = 0f;
            if (_down[(int)Key.Left] || _down[(int)Key.A] || _down[(int)Key.GamepadLeft]) v -= 1f;
            if (_down[(int)Key.Right] || _down[(int)Key.D] || _down[(int)Key.GamepadRight]) v += 1f;
            if (v == 0f) v = _analogAxis;
            return Math.Clamp(v, -1f, 1f);
        }
    }

    /// <summary>Forgets every held key and button (used when the window loses focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_down);
        Array.Clear(_mouse);
        _analogAxis = 0f;
    }
}
