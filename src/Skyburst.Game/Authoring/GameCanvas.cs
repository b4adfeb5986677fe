using System.Numerics;

namespace Skyburst.Game.Authoring;

/// <summary>The game's canvas: a portrait phone screen of 540 × 900 units, which the window scales and letterboxes.</summary>
public static class GameCanvas
{
    public const float Width = 540f;
    public const float Height = 900f;

    public static readonly Vector2 Size = new(Width, Height);
}
