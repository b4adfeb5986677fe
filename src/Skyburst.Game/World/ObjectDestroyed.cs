namespace Skyburst.Game.World;

/// <summary>What an explosion marks, which decides its sound: the player's plane or an enemy plane.</summary>
public enum ObjectDestroyed
{
    plane = 0,
    enemy = 1,
}
