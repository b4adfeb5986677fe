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
/// under it (the one drawn last): a button, a scroll view, or an image that stops the pointer. A press on a button
/// holds it and fires <c>onPress</c>; the release fires <c>onRelease</c>, and <c>onClick</c> when the pointer is still
/// on it. A press on a scroll view drags its content until the release.
/// </remarks>
public sealed class UiSystem
{
    private const float DragThreshold = 8f;

    private readonly Runtime _runtime;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<Component> _hitList = new(64);
    private readonly List<UiButton> _hotkeyButtons = new(16);
    private UiButton? _pressed;
    private UiScrollView? _dragging;
    private Vector2 _lastPointer;
    private float _dragDistance;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The widget the pointer was over at the last update (for tests and the bot).</summary>
    public Component? Hovered { get; private set; }

    /// <summary>True while the pointer is held on a widget (so a press there does not also fire the gun).</summary>
    public bool PointerCaptured => _pressed != null || _dragging != null;

    internal void AddCanvas(UiCanvas c) => _canvases.Add(c);

    internal void Compact() => _canvases.RemoveAll(static c => c.Destroyed);

    private static readonly RectF Full = new(0, 0, SceneRenderer.CanvasWidth, SceneRenderer.CanvasHeight);

    /// <summary>Lays out the widgets and delivers this frame's pointer and hotkey events.</summary>
    public void Update()
    {
        _hitList.Clear();
        _hotkeyButtons.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.Destroyed && c.IsActive) LayoutTree(c.gameObject, Full);
        }
        var input = _runtime.Input;
        var pointer = input.PointerPosition;
        Hovered = HitTest(pointer);

        if (input.PointerPressed)
        {
            _dragDistance = 0f;
            _lastPointer = pointer;
            switch (Hovered)
            {
                case UiButton b when b.interactable:
                    _pressed = b;
                    b.IsHeld = true;
                    b.onPress.InvokeSafely(_runtime, "onPress", b);
                    break;
                case UiScrollView s:
                    _dragging = s;
                    s.IsDragging = true;
                    break;
            }
        }
        else if (input.PointerHeld && _dragging != null)
        {
            var dx = pointer.X - _lastPointer.X;
            _dragDistance += MathF.Abs(dx);
            _lastPointer = pointer;
            if (!_dragging.Destroyed) _dragging.DragBy(dx);
        }

        if (input.PointerReleased)
        {
            var b = _pressed;
            _pressed = null;
            if (b != null && !b.Destroyed && b.IsHeld && !b.HeldByKey)
            {
                b.IsHeld = false;
                b.onRelease.InvokeSafely(_runtime, "onRelease", b);
                if (Hovered == b && b.IsActive) b.onClick.InvokeSafely(_runtime, "onClick", b);
            }
            if (_dragging != null)
            {
                _dragging.IsDragging = false;
                _dragging = null;
            }
        }

        for (var i = 0; i < _hotkeyButtons.Count; i++) HandleHotkeys(_hotkeyButtons[i], input);
    }

    private void HandleHotkeys(UiButton b, InputState input)
    {
        if (!b.interactable) return;
        var pressed = (b.Hotkey != Key.None && input.WasPressed(b.Hotkey)) || (b.Hotkey2 != Key.None && input.WasPressed(b.Hotkey2));
        var held = (b.Hotkey != Key.None && input.IsDown(b.Hotkey)) || (b.Hotkey2 != Key.None && input.IsDown(b.Hotkey2));
        if (pressed && !b.IsHeld)
        {
            b.IsHeld = true;
            b.HeldByKey = true;
            b.onPress.InvokeSafely(_runtime, "onPress", b);
        }
        else if (b.HeldByKey && !held)
        {
            b.IsHeld = false;
            b.HeldByKey = false;
            b.onRelease.InvokeSafely(_runtime, "onRelease", b);
            if (b.IsActive) b.onClick.InvokeSafely(_runtime, "onClick", b);
        }
    }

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
                    if (b.Hotkey != Key.None || b.Hotkey2 != Key.None) _hotkeyButtons.Add(b);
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

    /// <summary>Draws every active canvas; returns how many widgets were drawn.</summary>
    internal int Draw(IRenderBackend backend)
    {
        var count = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.Destroyed && c.IsActive) count += DrawTree(c.gameObject, backend, 1f);
        }
        return count;
    }

    private static int DrawTree(GameObject o, IRenderBackend backend, float parentScale)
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
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case UiImage img when img.sprite != null:
                        DrawImage(backend, img, rect, pressed);
                        count++;
                        break;
                    case UiImage plain when plain.sprite == null && plain.color.A > 0:
                        backend.DrawRect(rect, plain.color);
                        count++;
                        break;
                    case UiText t when t.text.Length > 0:
                        if (t.Shadow.A > 0) backend.DrawText(t.text, new RectF(rect.X + 2, rect.Y + 3, rect.W, rect.H), t.FontSize, t.Shadow, t.Align);
                        backend.DrawText(t.text, rect, t.FontSize, t.color, t.Align);
                        count++;
                        break;
                }
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyed) count += DrawTree(child, backend, parentScale);
        }
        return count;
    }

    private static void DrawImage(IRenderBackend backend, UiImage img, RectF rect, bool pressed)
    {
        var s = img.sprite!;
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
        var tint = pressed ? img.color * new Color32(215, 215, 215) : img.color;
        if (img.Filled)
        {
            if (img.fillAmount <= 0f) return;
            backend.DrawSpriteRegion(s, new RectF(rect.X, rect.Y, rect.W * img.fillAmount, rect.H), new RectF(0, 0, img.fillAmount, 1), tint);
            return;
        }
        backend.DrawSprite(s, rect.Centre, new Vector2(rect.W, rect.H), 0f, tint);
    }
}
