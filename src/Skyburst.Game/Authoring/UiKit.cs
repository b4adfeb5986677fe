/*
 * Creates scene objects with their layout rectangle and, where needed, an image, text or button
 * component, so that the screen builders need one call per widget. Panel and Rect make the bare
 * object, stretched or anchored; the other helpers start from one of them and add their
 * components. Nothing is stored here: each call returns the new object or its main component, and
 * the caller keeps it.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;

namespace Skyburst.Game.Authoring;

/// <summary>Small helpers that make the scene's widgets: panels, images, texts and buttons on the portrait canvas.</summary>
public static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent, with y growing downwards: (0, 0) is the top left corner
    /// and (1, 1) the bottom right.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>An object that fills its parent: a screen or a group.</summary>
    public static GameObject Panel(GameScene scene, GameObject parent, string name, bool active = true)
    {
        var o = scene.CreateObject(name, parent, active);
        o.AddComponent(new UiRect { Stretch = true });
        return o;
    }

    /// <summary>
    /// Position runs from the anchor point to the object's centre. Under BottomRight, (-80, -90)
    /// lies 80 left of and 90 above the corner.
    /// </summary>
    public static GameObject Rect(GameScene scene, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var o = scene.CreateObject(name, parent, active);
        o.AddComponent(new UiRect { Anchor = anchor, Position = position, Size = size });
        return o;
    }

    /// <summary>
    /// The sprite may be null when a later step, such as the theme, supplies it.
    /// </summary>
    public static UiImage Image(GameScene scene, GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, bool preserveAspect = true)
    {
        var o = Rect(scene, parent, name, anchor, position, size);
        return o.AddComponent(new UiImage { Sprite = sprite, PreserveAspect = preserveAspect });
    }

    /// <summary>A flat coloured rectangle (a dimming layer or a backdrop).</summary>
    public static UiImage Block(GameScene scene, GameObject parent, string name, Color32 colour, bool stopsPointer)
    {
        var o = Panel(scene, parent, name);
        return o.AddComponent(new UiImage { Color = colour, RaycastTarget = stopsPointer });
    }

    /// <summary>
    /// The box only sets the layout area; the font size is separate and is not derived from it.
    /// </summary>
    public static UiText Text(GameScene scene, GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlign align = TextAlign.Center)
    {
        var o = Rect(scene, parent, name, anchor, position, box);
        return o.AddComponent(new UiText { Text = text, FontSize = size, Align = align });
    }

    /// <summary>A button drawn by its own image; returns the button, whose object also holds the image.</summary>
    public static UiButton Button(GameScene scene, GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Key hotkey = Key.None)
    {
        var o = Rect(scene, parent, name, anchor, position, size);
        // Callers fetch this image with GetComponent on the button's object, so it must stay
        // there.
        o.AddComponent(new UiImage { Sprite = sprite, PreserveAspect = true });
        return o.AddComponent(new UiButton { Hotkey = hotkey });
    }
}
