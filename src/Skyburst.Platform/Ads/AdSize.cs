namespace Skyburst.Platform;

/// <summary>The size of a banner. <see cref="SmartBanner"/> spans the full width, with a height the SDK picks for the window.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize SmartBanner = new(-1, -1);
    public bool IsSmart => Width < 0;
}
