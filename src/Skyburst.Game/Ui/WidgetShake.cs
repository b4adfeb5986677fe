using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;

namespace Skyburst.Game.Ui;

/// <summary>Shakes its widget sideways for a moment: the shop's "no" when the stars do not reach the price.</summary>
/// <remarks>
/// The shake adds an offset to the widget's resting position; whatever else moves the widget meanwhile (the banner's
/// layout) moves that resting position, where the widget ends. A new shake while one runs starts it again from full
/// strength.
/// </remarks>
public sealed class WidgetShake : Component, IFrameHook
{
    public float duration = 0.4f;
    public float amplitude = 14f;
    public float frequency = 28f;

    private float _left;
    private float _applied;
    private Vector2 _rest;
    private Vector2 _placed;

    public bool IsShaking => _left > 0f;

    /// <summary>Sideways offset applied now, in canvas units.</summary>
    public float Offset => _applied;

    public void Shake() => _left = duration;

    void IFrameHook.OnFrame(float dt)
    {
        if (_left <= 0f && _applied == 0f) return;
        _left = MathF.Max(0f, _left - dt);
        var offset = 0f;
        if (_left > 0f)
        {
            var k = _left / duration;
            offset = amplitude * k * MathF.Sin((duration - _left) * frequency);
        }
        Move(offset);
    }

    protected override void OnDeactivate()
    {
        _left = 0f;
        Move(0f);
    }

    private void Move(float offset)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        if (_applied == 0f || rect.Position != _placed) _rest = rect.Position - new Vector2(_applied, 0f);
        _applied = offset;
        _placed = offset == 0f ? _rest : _rest + new Vector2(offset, 0f);
        rect.Position = _placed;
    }
}
