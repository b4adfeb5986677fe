using Raylib_cs;

namespace Skyburst.Desktop;

/// <summary>The GPU side of a sprite, kept in <c>Sprite.BackendHandle</c>; an invalid one stands for a file that failed to load.</summary>
internal sealed class TextureHandle
{
    public Texture2D Texture;
    public bool Valid;
    public bool Mipmapped;
    public TextureWrap Wrap = TextureWrap.Clamp;
}
