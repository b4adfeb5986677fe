using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Ui;

/// <summary>
/// Lays out the UI canvases, routes the pointer and the hotkeys to the widgets, and draws them.
/// </summary>
/// <remarks>
/// Once per frame, right after input: every active canvas is laid out, then the pointer reaches the top-most widget
/// under it (the one drawn last): a button, a scroll view, or an image that stops the pointer.
/// <para>
/// A button is held by the pointer, by its hotkey, or by both at once: <c>Pressed</c> fires when the first of them
/// takes it and <c>Released</c> when the last lets go, followed by <c>Clicked</c> when that was the pointer released
/// on the button or the hotkey seen going up. A hold whose release was not seen (the pointer or the key let go while
/// the game was paused) ends in the next update without a click.
/// </para>
/// <para>
/// A press on a scroll view, or on a button inside one, drags the view only once the pointer has moved more than
/// <see cref="DragThreshold"/> sideways from where it went down; then the content follows the pointer from the press
/// point, and a button pressed there lets go without a click. A smaller wobble is no drag: the view stays put and the
/// button still clicks.
/// </para>
/// </remarks>
public sealed class UiSystem
{
    /// <summary>Canvas units the pointer must move sideways before a press on a scroll view becomes a drag.</summary>
    public const float DragThreshold = 8f;

    private readonly Runtime _runtime;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<Component> _hitList = new(64);
    private readonly List<UiButton> _hotkeyButtons = new(16);
    private UiButton? _pressed;
    private UiButton? _pausePressed;
    private UiScrollView? _scroll;
    private bool _dragging;
    private Vector2 _pressPoint;
    private Vector2 _lastPointer;
    private bool _pointerLetGoUnseen;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    // The whole canvas, the rectangle every canvas's tree is laid out in.
    private RectF Full => new(0, 0, _runtime.CanvasSize.X, _runtime.CanvasSize.Y);

    /// <summary>The widget the pointer was over at the last update (for tests and the bot).</summary>
    public Component? Hovered { get; private set; }

    /// <summary>True while the pointer is held on a widget (so a press there does not also fire the gun).</summary>
    public bool PointerCaptured => _pressed != null || _scroll != null;

    internal void AddCanvas(UiCanvas c) => _canvases.Add(c);

    internal void Compact() => _canvases.RemoveAll(static c => c.Destroyed);


    /// <summary>Lays out the widgets and delivers this frame's pointer and hotkey events.</summary>
    public void Update()
    {
        // A pause button still held when the game went on lets go, without a click.
        if (_pausePressed != null) ReleasePauseButton(click: false);
        _hitList.Clear();
        _hotkeyButtons.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.Destroyed && c.IsActive && !c.ShownWhilePaused) LayoutTree(c.gameObject, Full);
        }
        var input = _runtime.Input;
        var pointer = input.PointerPosition;
        Hovered = HitTest(pointer);

        // The pointer went up while no update saw it (a pause): what it held lets go, with no click.
        if (_pointerLetGoUnseen || (!input.PointerHeld && !input.PointerReleased)) EndPointerHold(click: false);
        _pointerLetGoUnseen = false;

        if (input.PointerPressed)
        {
            EndPointerHold(click: false);
            _pressPoint = pointer;
            _lastPointer = pointer;
            switch (Hovered)
            {
                case UiButton b when b.Interactable:
                    _pressed = b;
                    _scroll = EnclosingScrollView(b.gameObject);
                    var wasHeld = b.IsHeld;
                    b.HeldByPointer = true;
                    b.IsHeld = true;
                    if (!wasHeld) b.Pressed.InvokeSafely(_runtime, "Pressed", b);
                    break;
                case UiScrollView s:
                    _scroll = s;
                    break;
            }
        }
        else if (input.PointerHeld && _scroll != null)
        {
            if (_dragging)
            {
                if (!_scroll.Destroyed) _scroll.DragBy(pointer.X - _lastPointer.X);
            }
            else if (MathF.Abs(pointer.X - _pressPoint.X) > DragThreshold)
            {
                // The press becomes a drag: the content catches up with the whole move since the press, and a button
                // pressed on the strip lets go without a click.
                _dragging = true;
                _scroll.IsDragging = true;
                ReleaseByPointer(click: false);
                if (!_scroll.Destroyed) _scroll.DragBy(pointer.X - _pressPoint.X);
            }
            _lastPointer = pointer;
        }

        if (input.PointerReleased) EndPointerHold(click: true);

        for (var i = 0; i < _hotkeyButtons.Count; i++) HandleHotkeys(_hotkeyButtons[i], input);
    }

    /// <summary>Called by the loop in a paused frame: notes a pointer let go, delivers nothing.</summary>
    /// <remarks>A hold the pointer let go of under the pause ends at the next update even if it went down again since.</remarks>
    internal void NotePausedFrame()
    {
        if (!_runtime.Input.PointerHeld) _pointerLetGoUnseen = true;
    }

    /// <summary>
    /// Called by the loop in a paused frame, after <see cref="NotePausedFrame"/>: lays out the canvases shown while
    /// paused and gives them the pointer (press, release, click; no drags) and their hotkeys. The ordinary canvases
    /// keep their layout and their holds, and hear nothing.
    /// </summary>
    internal void UpdatePaused()
    {
        _hitList.Clear();
        _hotkeyButtons.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.Destroyed && c.IsActive && c.ShownWhilePaused) LayoutTree(c.gameObject, Full);
        }
        var input = _runtime.Input;
        Hovered = HitTest(input.PointerPosition);
        if (input.PointerPressed)
        {
            if (_pausePressed != null) ReleasePauseButton(click: false);
            if (Hovered is UiButton { Interactable: true } b)
            {
                _pausePressed = b;
                var wasHeld = b.IsHeld;
                b.HeldByPointer = true;
                b.IsHeld = true;
                if (!wasHeld) b.Pressed.InvokeSafely(_runtime, "Pressed", b);
            }
        }
        if (_pausePressed != null && (input.PointerReleased || !input.PointerHeld)) ReleasePauseButton(click: input.PointerReleased);
        for (var i = 0; i < _hotkeyButtons.Count; i++) HandleHotkeys(_hotkeyButtons[i], input);
    }

    private void ReleasePauseButton(bool click)
    {
        var b = _pausePressed!;
        _pausePressed = null;
        if (b.Destroyed || !b.HeldByPointer) return;
        b.HeldByPointer = false;
        if (b.HeldByKey) return;
        b.IsHeld = false;
        b.Released.InvokeSafely(_runtime, "Released", b);
        if (click && Hovered == b && b.IsActive) b.Clicked.InvokeSafely(_runtime, "Clicked", b);
    }

    private void EndPointerHold(bool click)
    {
        ReleaseByPointer(click);
        if (_scroll != null) _scroll.IsDragging = false;
        _scroll = null;
        _dragging = false;
    }

    private void ReleaseByPointer(bool click)
    {
        var b = _pressed;
        _pressed = null;
        // A button hidden while held has let go already (see UiButton.OnDeactivate).
        if (b == null || b.Destroyed || !b.HeldByPointer) return;
        b.HeldByPointer = false;
        if (b.HeldByKey) return;
        b.IsHeld = false;
        b.Released.InvokeSafely(_runtime, "Released", b);
        if (click && Hovered == b && b.IsActive) b.Clicked.InvokeSafely(_runtime, "Clicked", b);
    }

    private static UiScrollView? EnclosingScrollView(GameObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            var s = p.GetComponent<UiScrollView>();
            if (s != null && !s.Destroyed) return s;
        }
        return null;
    }

    private void HandleHotkeys(UiButton b, InputState input)
    {
        if (!b.Interactable) return;
        var pressed = KeyWentDown(input, b.Hotkey) || KeyWentDown(input, b.Hotkey2) || KeyWentDown(input, b.Hotkey3);
        var held = KeyIsDown(input, b.Hotkey) || KeyIsDown(input, b.Hotkey2) || KeyIsDown(input, b.Hotkey3);
        if (pressed && !b.HeldByKey)
        {
            var wasHeld = b.IsHeld;
            b.HeldByKey = true;
            b.IsHeld = true;
            if (!wasHeld) b.Pressed.InvokeSafely(_runtime, "Pressed", b);
        }
        else if (b.HeldByKey && !held)
        {
            b.HeldByKey = false;
            if (b.HeldByPointer) return;
            b.IsHeld = false;
            b.Released.InvokeSafely(_runtime, "Released", b);
            var seen = KeyWentUp(input, b.Hotkey) || KeyWentUp(input, b.Hotkey2) || KeyWentUp(input, b.Hotkey3);
            if (seen && b.IsActive) b.Clicked.InvokeSafely(_runtime, "Clicked", b);
        }
    }

    private static bool KeyWentDown(InputState input, Key k) => k != Key.None && input.WasPressed(k);
    private static bool KeyIsDown(InputState input, Key k) => k != Key.None && input.IsDown(k);
    private static bool KeyWentUp(InputState input, Key k) => k != Key.None && input.WasReleased(k);

    private void SortCanvases()
    {
        // Insertion sort: tiny list, already sorted nearly always, and no allocation.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private void LayoutTree(GameObject o, RectF parent)
    {
        var rect = parent;
        var r = o.GetComponent<UiRect>();
        if (r != null) rect = r.Layout(parent);
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiButton b:
                    if (r != null) _hitList.Add(b);
                    if (b.Hotkey != Key.None || b.Hotkey2 != Key.None || b.Hotkey3 != Key.None) _hotkeyButtons.Add(b);
                    break;
                case UiScrollView s:
                    if (r != null) _hitList.Add(s);
                    break;
                case UiImage img when img.RaycastTarget:
                    if (r != null) _hitList.Add(img);
                    break;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyed) LayoutTree(child, rect);
        }
    }

    private Component? HitTest(Vector2 p)
    {
        for (var i = _hitList.Count - 1; i >= 0; i--)
        {
            var c = _hitList[i];
            var r = c.gameObject.GetComponent<UiRect>();
            if (r != null && r.ScreenRect.Contains(p)) return c;
        }
        return null;
    }

    /// <summary>How much larger a button under the pointer is drawn, so the player sees what a click would press.</summary>
    public const float HoverGrowth = 1.07f;

    /// <summary>The button under the pointer that a press would take: interactable and not held already.</summary>
    public UiButton? HoveredButton => Hovered is UiButton { Interactable: true, IsHeld: false } b && !b.Destroyed && b.IsActive ? b : null;

    /// <summary>Draws every active canvas; returns how many widgets were drawn.</summary>
    internal int Draw(IRenderBackend backend)
    {
        var count = 0;
        var hovered = HoveredButton;
        var paused = _runtime.Paused;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.Destroyed && c.IsActive && (!c.ShownWhilePaused || paused)) count += DrawTree(c.gameObject, backend, hovered);
        }
        return count;
    }

    private static int DrawTree(GameObject o, IRenderBackend backend, UiButton? hovered)
    {
        var count = 0;
        var r = o.GetComponent<UiRect>();
        if (r != null)
        {
            var rect = r.ScreenRect;
            var button = o.GetComponent<UiButton>();
            var pressed = button != null && button.IsHeld;
            if (pressed)
            {
                // A held button sinks a little, so the player sees the press.
                var c = rect.Centre;
                rect = new RectF(c.X - rect.W * 0.46f, c.Y - rect.H * 0.46f, rect.W * 0.92f, rect.H * 0.92f);
            }
            else if (button != null && ReferenceEquals(button, hovered))
            {
                // The one under the pointer rises a little.
                var c = rect.Centre;
                var g = HoverGrowth * 0.5f;
                rect = new RectF(c.X - rect.W * g, c.Y - rect.H * g, rect.W * HoverGrowth, rect.H * HoverGrowth);
            }
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case UiImage img when img.Sprite != null:
                        DrawImage(backend, img, rect, pressed);
                        count++;
                        break;
                    case UiImage plain when plain.Sprite == null && plain.Color.A > 0:
                        backend.DrawRect(rect, plain.Color);
                        count++;
                        break;
                    case UiText t when t.Text.Length > 0:
                        if (t.Shadow.A > 0) backend.DrawText(t.Text, new RectF(rect.X + 2, rect.Y + 3, rect.W, rect.H), t.FontSize, t.Shadow, t.Align);
                        backend.DrawText(t.Text, rect, t.FontSize, t.Color, t.Align);
                        count++;
                        break;
                }
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyed) count += DrawTree(child, backend, hovered);
        }
        return count;
    }

    private static void DrawImage(IRenderBackend backend, UiImage img, RectF rect, bool pressed)
    {
        var s = img.Sprite!;
        if (img.PreserveAspect && s.PixelHeight > 0)
        {
            var aspect = s.Aspect;
            var w = rect.W;
            var h = rect.H;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            var c = rect.Centre;
            rect = new RectF(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        }
        var tint = pressed ? img.Color * new Color32(215, 215, 215) : img.Color;
        if (img.Filled)
        {
            if (img.FillAmount <= 0f) return;
            backend.DrawSpriteRegion(s, new RectF(rect.X, rect.Y, rect.W * img.FillAmount, rect.H), new RectF(0, 0, img.FillAmount, 1), tint);
            return;
        }
        backend.DrawSprite(s, rect.Centre, new Vector2(rect.W, rect.H), 0f, tint);
    }
}
