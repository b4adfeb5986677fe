using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Player;

namespace Skyburst.Game.Feedback;

/// <summary>
/// What the player sees of the fight beyond the explosions: a hit taken blinks the plane red, reddens the screen's
/// edge and shakes the camera; everything picked up twinkles where it was; the health bar pulses at its last third.
/// </summary>
/// <remarks>
/// All of it is state a frame tick moves on (timers and tints), so it runs the same headless. The blink and the
/// edge fade together over <see cref="FlashTime"/>; a second hit starts them again. The plane's tint is given back
/// when the flash is over, and the bar's when the health climbs out of the red.
/// </remarks>
public sealed class CombatFeedback : Component, IFrameHook
{
    public static CombatFeedback? instance;

    public const float FlashTime = 0.4f;
    public const float BlinkPeriod = 0.08f;
    public const float HitShake = 0.045f;
    public const float HitShakeTime = 0.2f;

    /// <summary>Pulses a second of the health bar in the red.</summary>
    public const float PulseRate = 2.5f;

    public static readonly Color32 HitTint = new(255, 70, 70);
    public static readonly Color32 StarSparkle = new(255, 228, 110);
    public static readonly Color32 PowerUpSparkle = new(190, 240, 255);

    /// <summary>The red edge of the game screen, authored; its alpha is the flash.</summary>
    public UiImage? vignette;

    /// <summary>The twinkle of everything picked up, authored (a scene object of its own: its particles stay where they began).</summary>
    public ParticleEmitter? sparkle;

    /// <summary>The health bar's fill, authored.</summary>
    public UiImage? healthFill;

    private float _flash;
    private SpriteRenderer? _flashed;
    private bool _pulsing;

    /// <summary>Seconds of the hit flash still to run.</summary>
    public float FlashLeft => _flash;

    /// <summary>Whether the health bar pulses (it is in the red).</summary>
    public bool Pulsing
    {
        get => _pulsing;
        set
        {
            _pulsing = value;
            if (!value && healthFill != null) healthFill.Color = Color32.White;
        }
    }

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    /// <summary>A hit taken by the plane drawn by <paramref name="plane"/>.</summary>
    public void Hit(SpriteRenderer? plane)
    {
        if (_flashed != null && _flashed != plane) _flashed.Color = Color32.White;
        _flash = FlashTime;
        _flashed = plane;
        if (IsLiveHere(CameraShake.instance)) CameraShake.instance!.ShakeCamera(HitShake, HitShakeTime);
        Show();
        // For whoever reads the log (the window tests photograph the flash when they see it).
        Log.Info("hit taken");
    }

    /// <summary>A twinkle of the given colour where something was picked up.</summary>
    public void PickedUp(Vector3 at, Color32 colour)
    {
        if (sparkle == null) return;
        sparkle.gameObject.Position = at;
        sparkle.StartColor = colour;
        sparkle.EndColor = new Color32(colour.R, colour.G, colour.B, 0);
        sparkle.Play();
    }

    public static void RequestHit(SpriteRenderer? plane)
    {
        if (IsAlive(instance)) instance!.Hit(plane);
    }

    public static void RequestPickUp(Vector3 at, Color32 colour)
    {
        if (IsAlive(instance)) instance!.PickedUp(at, colour);
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (_flash > 0f)
        {
            _flash = MathF.Max(0f, _flash - dt);
            Show();
        }
        if (_pulsing && healthFill != null)
        {
            var wave = 0.5f + 0.5f * MathF.Cos((float)Time.Time * PulseRate * 2f * MathF.PI);
            healthFill.Color = new Color32(255, (byte)(150 + 105 * wave), (byte)(150 + 105 * wave), (byte)(140 + 115 * wave));
        }
    }

    private void Show()
    {
        var on = _flash > 0f;
        if (_flashed != null)
        {
            // Red on the first half of every blink period, counted from the hit.
            var red = on && (int)((FlashTime - _flash) / (BlinkPeriod * 0.5f)) % 2 == 0;
            _flashed.Color = red ? HitTint : Color32.White;
            if (!on) _flashed = null;
        }
        if (vignette != null)
        {
            vignette.Color = new Color32(255, 255, 255, (byte)(255f * _flash / FlashTime));
            vignette.gameObject.SetActive(on);
        }
    }
}
