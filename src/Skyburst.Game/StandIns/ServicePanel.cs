using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Ui;

namespace Skyburst.Game.StandIns;

/// <summary>
/// An in-game panel of the platform services (the share sheet, the leaderboard): shown over the screens, modal while
/// open, closed by its close control or Backspace. The component sits on an object that stays active; <see cref="root"/>
/// is what shows and hides.
/// </summary>
public abstract class ServicePanel : Component
{
    public GameObject? root;
    public UiButton? closeButton;

    private readonly ModalInput _modal = new();

    public bool IsOpen => root != null && root.ActiveSelf;

    protected override void OnFirstFrame()
    {
        closeButton?.Clicked.AddListener(CloseBtn);
        WireButtons();
    }

    protected abstract void WireButtons();

    protected void Show()
    {
        if (root == null) return;
        root.SetActive(true);
        _modal.Block(Scene, root);
    }

    public void Close()
    {
        root?.SetActive(false);
        _modal.Release();
    }

    private void CloseBtn()
    {
        Click();
        Close();
    }

    protected override void OnDestroy() => _modal.Release();

    protected static void Click() => UIObjects.instance?.ButtonPress();
}
