namespace Skyburst.ContentGen;

/// <summary>Every image the game loads, with its file name and size.</summary>
internal static class Catalog
{
    public static IReadOnlyList<Asset> All(Fonts fonts) =>
    [
        Asset.World("planes", "plane0", 1.0f, 1.0f, Planes.Plane0),
        Asset.World("planes", "plane1", 1.0f, 1.0f, Planes.Plane1),
        Asset.World("planes", "plane2", 1.05f, 1.05f, Planes.Plane2),
        Asset.World("planes", "plane3", 1.1f, 1.1f, Planes.Plane3),
        Asset.World("planes", "plane4", 1.15f, 1.15f, Planes.Plane4),
        Asset.World("planes", "plane5", 1.2f, 1.2f, Planes.Plane5),
        Asset.World("planes", "enemy", 1.0f, 1.0f, Planes.Enemy),
    ];
}
