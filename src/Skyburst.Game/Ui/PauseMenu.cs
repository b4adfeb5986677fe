using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;

namespace Skyburst.Game.Ui;

/// <summary>
/// The pause: P, Escape or the gamepad's Start stop the game, and a small card over it offers Resume, Home and the
/// sound switch. The card's canvas is shown only while the game is paused (the desktop also pauses when the window
/// loses the focus), and P, Escape or Start on the card go on.
/// </summary>
/// <remarks>
/// Home and the sound switch are the game-over card's home and the main menu's sound button pressed from here, so
/// they click, switch, save and reload exactly as those do. No component ticks while paused: the card's buttons act
/// through the UI's events, which the loop still delivers to the canvases shown while paused.
/// </remarks>
public sealed class PauseMenu : Component, IFrameHook
{
    public static PauseMenu? instance;

    public UiButton? resumeBtn;
    public UiButton? homeBtn;
    public UiButton? soundBtn;

    /// <summary>The sound switch's picture on the card, kept the same as the main menu's.</summary>
    public UiImage? soundImage;

    public bool IsPaused => Runtime.Paused;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        resumeBtn?.Clicked.AddListener(Resume);
        homeBtn?.Clicked.AddListener(Home);
        soundBtn?.Clicked.AddListener(SwitchSound);
        ShowSoundState();
    }

    void IFrameHook.OnFrame(float dt)
    {
        ShowSoundState();
        if ((Input.WasPressed(Key.P) && !Input.HadTextEntry) || Input.WasPressed(Key.Escape) || Input.WasPressed(Key.GamepadStart)) Pause();
    }

    public void Pause()
    {
        ShowSoundState();
        Runtime.Paused = true;
    }

    public void Resume()
    {
        UIObjects.instance?.ButtonPress();
        Runtime.Paused = false;
    }

    private void Home()
    {
        Runtime.Paused = false;
        GuiManager.instance?.homeBtn?.Clicked.Invoke();
    }

    private void SwitchSound()
    {
        GuiManager.instance?.soundBtn?.Clicked.Invoke();
        ShowSoundState();
    }

    private void ShowSoundState()
    {
        var menu = UIObjects.instance?.mainMenuUI.soundImage;
        if (soundImage != null && menu != null && !ReferenceEquals(soundImage.Sprite, menu.Sprite)) soundImage.Sprite = menu.Sprite;
    }
}
