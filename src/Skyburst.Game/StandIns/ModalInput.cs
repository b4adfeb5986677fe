using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;

namespace Skyburst.Game.StandIns;

/// <summary>
/// Makes an overlay modal: while it is up, every other button of the scene is made non-interactable, so neither a
/// click nor a hotkey (Enter, R, H) reaches the screens under it; <see cref="Release"/> gives back exactly those.
/// </summary>
/// <remarks>
/// The overlay's own dimming layer stops the pointer; this stops the keys, which reach buttons on any canvas. The pause
/// card's canvas is left alone: the pause comes up over a modal overlay too, and must be able to go on.
/// </remarks>
public sealed class ModalInput
{
    private readonly List<UiButton> _blocked = new(64);

    public bool IsBlocking { get; private set; }

    public void Block(GameScene scene, GameObject overlay)
    {
        Release();
        IsBlocking = true;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || IsUnder(o, overlay) || OnPauseCanvas(o)) continue;
            var comps = o.Components;
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not UiButton b || !b.Interactable || b.IsDestroyed) continue;
                b.Interactable = false;
                _blocked.Add(b);
            }
        }
    }

    public void Release()
    {
        for (var i = 0; i < _blocked.Count; i++)
        {
            var b = _blocked[i];
            if (!b.IsDestroyed) b.Interactable = true;
        }
        _blocked.Clear();
        IsBlocking = false;
    }

    private static bool OnPauseCanvas(GameObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        return root.GetComponent<UiCanvas>() is { ShownWhilePaused: true };
    }

    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == root) return true;
        }
        return false;
    }
}
