using Raylib_cs;

namespace Skyburst.Desktop;

/// <summary>The GPU side of a sprite, kept in <c>Sprite.BackendHandle</c>; an invalid one stands for a file that failed to load.</summary>
/// <remarks>
/// Between the sprite's first use and its first draw the decoded picture waits in <see cref="Pending"/>: the size it is
/// drawn at decides whether the texture gets mipmaps.
/// </remarks>
internal sealed class TextureHandle
{
    public Texture2D Texture;
    public Image Pending;
    public bool Valid;
    public bool Mipmapped;
    public TextureWrap Wrap = TextureWrap.Clamp;
    public string Name = "";
    public string Path = "";

    /// <summary>
    /// The picture with its whole chain while only its smaller levels are uploaded, from <see cref="FirstLevel"/> on:
    /// the rest follows in an idle frame, or at once when it is drawn larger.
    /// </summary>
    public Image Chain;
    public int FirstLevel;

    /// <summary>The picture's size in pixels, known from the decoding on.</summary>
    public int Width;
    public int Height;
}
