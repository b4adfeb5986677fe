using Skyburst.Engine.Scene;

namespace Skyburst.Game.Services;

/// <summary>Captures the end-of-run frame and shares it with a challenge text.</summary>
public sealed class ShareScreenShot : Component
{
    public static ShareScreenShot? instance;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    public void TakeScreenshot()
    {
    }

    public void ShareMethode()
    {
    }
}
