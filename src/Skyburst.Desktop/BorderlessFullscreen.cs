using System.Numerics;
using Raylib_cs;

namespace Skyburst.Desktop;

/// <summary>
/// Fullscreen as a borderless window covering the monitor, leaving the monitor's video mode alone; the windowed size
/// and place are remembered here and given back on the way out.
/// </summary>
internal sealed class BorderlessFullscreen
{
    private Vector2 _windowedPosition;
    private int _windowedWidth;
    private int _windowedHeight;

    public bool IsActive { get; private set; }

    /// <summary>The size to remember as "windowed" while fullscreen is on (the fullscreen size never is).</summary>
    public (int Width, int Height) WindowedSize => (_windowedWidth, _windowedHeight);

    public void Toggle()
    {
        if (IsActive) Leave();
        else Enter();
    }

    public void Enter()
    {
        if (IsActive) return;
        _windowedPosition = Raylib.GetWindowPosition();
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var w = Raylib.GetMonitorWidth(monitor);
        var h = Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0) return;
        Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
        Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
        Raylib.SetWindowSize(w, h);
        IsActive = true;
    }

    public void Leave()
    {
        if (!IsActive) return;
        IsActive = false;
        Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
        Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        Raylib.SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
    }
}
