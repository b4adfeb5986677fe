using System.Collections;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Timing;

namespace Skyburst.Game.Ui;

/// <summary>Makes one object blink: shown for <see cref="onTime"/>, hidden for <see cref="offTime"/>, for ever.</summary>
/// <remarks>
/// The sequence runs on this component's own object, so hiding the blinking object does not stop it. Hiding this
/// component's object (the main menu while the shop is open) does stop it, wherever the cycle was: when the object is
/// shown again the blinking object is shown and the cycle starts over, so it blinks for as long as the component lives.
/// </remarks>
public sealed class OnOff : Component
{
    private GameObject? blinkObj;
    private float offTime;
    private float onTime;
    private WaitSeconds? _on;
    private WaitSeconds? _off;
    private bool _started;

    public void Configure(GameObject target, float on, float off)
    {
        blinkObj = target;
        onTime = on;
        offTime = off;
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        StartRoutine(StartBlinking());
    }

    protected override void OnActivate()
    {
        if (!_started) return;
        blinkObj?.SetActive(true);
        StartRoutine(StartBlinking());
    }

    private IEnumerator StartBlinking()
    {
        _on ??= new WaitSeconds(onTime);
        _off ??= new WaitSeconds(offTime);
        while (true)
        {
            yield return _on;
            blinkObj?.SetActive(false);
            yield return _off;
            blinkObj?.SetActive(true);
        }
    }
}
