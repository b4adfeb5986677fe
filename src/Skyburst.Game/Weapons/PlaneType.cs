namespace Skyburst.Game.Weapons;

/// <summary>The side a launcher serves.</summary>
public enum PlaneType
{
    player = 0,
    enemy = 1,
}
