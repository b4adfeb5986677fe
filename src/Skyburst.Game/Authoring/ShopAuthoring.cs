using Skyburst.Engine.Scene;

namespace Skyburst.Game.Authoring;

/// <summary>The shop screen: opened and closed from the main menu by its own controls.</summary>
public static class ShopAuthoring
{
    public static void Build(GameScene scene, GameContent content, UiAuthoring.Screens screens)
    {
        screens.ShopOpenButton.onClick.AddListener(() =>
        {
            Ui.UIObjects.instance?.ButtonPress();
            screens.MenuPanel.SetActive(false);
            screens.ShopMenu.SetActive(true);
        });
    }
}
