using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;

namespace Skyburst.Game.Ui;

/// <summary>
/// What a purchase looks like: a burst of gold behind the plane just bought, and the shop's star total counting down
/// from the old balance to the new one.
/// </summary>
/// <remarks>The balance itself changes at once (and is saved); only the figure on screen takes its time.</remarks>
public sealed class PurchaseMoment : Component, IFrameHook
{
    public UiImage? burst;
    public UiText? starTotal;
    public float countSeconds = 0.8f;
    public float burstSeconds = 0.9f;
    public Vector2 burstSize = new(300f, 300f);

    private float _t = -1f;
    private int _from;
    private int _to;
    private int _shown;

    public bool IsPlaying => _t >= 0f;

    /// <summary>Starts the moment for a balance that went from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Play(int from, int to)
    {
        _from = IsPlaying ? _shown : from;
        _to = to;
        _t = 0f;
        burst?.gameObject.SetActive(true);
        Apply();
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (!IsPlaying) return;
        _t += dt;
        Apply();
        if (_t >= MathF.Max(countSeconds, burstSeconds)) Finish();
    }

    protected override void OnDeactivate()
    {
        if (IsPlaying) Finish();
    }

    private void Apply()
    {
        var k = countSeconds > 0f ? Math.Clamp(_t / countSeconds, 0f, 1f) : 1f;
        // Fast at first, settling on the new balance.
        var eased = 1f - (1f - k) * (1f - k);
        _shown = (int)MathF.Round(_from + (_to - _from) * eased);
        GuiManager.SetText(starTotal, _shown);

        if (burst == null) return;
        var b = burstSeconds > 0f ? Math.Clamp(_t / burstSeconds, 0f, 1f) : 1f;
        var rect = burst.GetComponent<UiRect>();
        if (rect != null) rect.Size = burstSize * (0.55f + 0.75f * (1f - (1f - b) * (1f - b)));
        // Holds its light for a moment, then fades.
        burst.Color = new Color32(255, 255, 255, (byte)MathF.Round(255f * (1f - b * b)));
    }

    private void Finish()
    {
        _t = -1f;
        GuiManager.SetText(starTotal, _to);
        burst?.gameObject.SetActive(false);
    }
}
