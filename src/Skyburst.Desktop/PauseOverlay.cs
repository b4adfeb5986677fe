using Skyburst.Engine.Rendering;

namespace Skyburst.Desktop;

/// <summary>What covers the game while it is paused: a dark veil, "Paused", and how to go on.</summary>
public static class PauseOverlay
{
    public const string Title = "Paused";
    public const string Hint = "P or Esc to resume";
    public static readonly Color32 Veil = new(8, 12, 28, 170);

    public static void Draw(IRenderBackend backend)
    {
        const float w = SceneRenderer.CanvasWidth;
        const float h = SceneRenderer.CanvasHeight;
        backend.DrawRect(new RectF(0, 0, w, h), Veil);
        backend.DrawText(Title, new RectF(0, h * 0.5f - 80f, w, 80f), 64f, Color32.White, TextAlign.Center);
        backend.DrawText(Hint, new RectF(0, h * 0.5f + 10f, w, 40f), 26f, new Color32(210, 220, 240), TextAlign.Center);
    }
}
