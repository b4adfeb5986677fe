using Skyburst.Engine.Rendering;

namespace Skyburst.Game.Core;

/// <summary>One plane of the catalogue: its picture, price in stars, missile and mine capacity, turning rate and hit points.</summary>
public sealed class shopItemData
{
    public Sprite? planeSprite;
    public int planePrice;
    public int missiles;
    public int mines;
    public int rotationAngle;
    public int health;

    /// <summary>The name the shop shows beside the picture.</summary>
    public string name = "";
}
