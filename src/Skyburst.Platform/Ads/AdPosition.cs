namespace Skyburst.Platform;

/// <summary>Banner position codes 0 to 5: bottom centred, bottom left, bottom right, top centred, top left, top right.</summary>
public enum AdPosition
{
    Bottom = 0,
    BottomLeft = 1,
    BottomRight = 2,
    Top = 3,
    TopLeft = 4,
    TopRight = 5,
}
