using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Ui;

/// <summary>The root of a UI tree, drawn over the world with the portrait reference resolution.</summary>
public sealed class UiCanvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>
    /// A canvas of the pause (its card): laid out, drawn and given the pointer and its hotkeys only while the game is
    /// paused, when it is the only one that takes input.
    /// </summary>
    public bool ShownWhilePaused { get; set; }
}

/// <summary>An image widget: a sprite, a tint and a fill fraction from 0 to 1 (filled from the left).</summary>
public sealed class UiImage : Component
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>The shown fraction, limited to the range 0 to 1 (NaN shows nothing).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Filled { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Whether the image stops the pointer from reaching widgets under it.</summary>
    public bool RaycastTarget { get; set; }
}

/// <summary>A text widget: a line of text with a size, a colour and an alignment.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color32 Color { get; set; } = Color32.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A soft drop shadow drawn under the text, for legibility over the sky.</summary>
    public Color32 Shadow { get; set; } = new(0, 0, 0, 110);
}

/// <summary>
/// A button: <see cref="Clicked"/> when the pointer is pressed and released on it, <see cref="Pressed"/> and
/// <see cref="Released"/> for hold controls. An optional hotkey presses it from the keyboard.
/// </summary>
public sealed class UiButton : Component
{
    public UiEvent Clicked { get; } = new();
    public UiEvent Pressed { get; } = new();
    public UiEvent Released { get; } = new();
    public bool Interactable { get; set; } = true;
    public Key Hotkey { get; set; }
    public Key Hotkey2 { get; set; }
    public Key Hotkey3 { get; set; }

    /// <summary>True while the pointer or the hotkey holds the button down.</summary>
    public bool IsHeld { get; internal set; }
    internal bool HeldByKey { get; set; }
    internal bool HeldByPointer { get; set; }

    protected internal override void OnDeactivate()
    {
        if (!IsHeld) return;
        // A hold control hidden while held must let go, or the plane would keep turning.
        IsHeld = false;
        HeldByKey = false;
        HeldByPointer = false;
        Released.Invoke();
    }

    /// <summary>Clicks the button as a player would (press and release on it).</summary>
    public void SimulateClick()
    {
        if (!Interactable || !IsActive) return;
        Pressed.Invoke();
        Released.Invoke();
        Clicked.Invoke();
    }
}

/// <summary>
/// A horizontal scroll view: its content is dragged sideways with the pointer within movement limits.
/// </summary>
public sealed class UiScrollView : Component
{
    public GameObject? Content { get; set; }
    public float MinX { get; set; } = float.NegativeInfinity;
    public float MaxX { get; set; } = float.PositiveInfinity;
    public bool IsDragging { get; internal set; }

    /// <summary>The content's position inside the view: x is 0 with the first item at the snap point.</summary>
    public System.Numerics.Vector2 ContentPosition
    {
        get => Content?.GetComponent<UiRect>()?.Position ?? default;
        set
        {
            var r = Content?.GetComponent<UiRect>();
            if (r != null) r.Position = value;
        }
    }

    internal void DragBy(float dx)
    {
        var p = ContentPosition;
        ContentPosition = new System.Numerics.Vector2(Math.Clamp(p.X + dx, MinX, MaxX), p.Y);
    }
}
