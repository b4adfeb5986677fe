namespace Skyburst.ContentGen;

internal sealed record Sound(string Name, float[] Samples);

internal static class Sounds
{
    public static IEnumerable<Sound> All() => [];
}
