using Skyburst.Engine.Audio;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Assets;
using Skyburst.Game.Core;

namespace Skyburst.Game.Authoring;

/// <summary>What the scene is built from: the configuration record and the content folder's other pictures.</summary>
public sealed class GameContent
{
    public GameContent(ManageVariables vars, AssetCache resources)
    {
        Vars = vars;
        Assets = resources;
    }

    public ManageVariables Vars { get; }
    public AssetCache Assets { get; }

    /// <summary>A picture of content/sprites that the configuration does not name (HUD controls, panels).</summary>
    public Sprite? Sprite(string file) => Assets.LoadSprite(file);

    public AudioClip? Clip(string file) => Assets.LoadClip(file);

    /// <summary>Sprite files the scene uses beyond the configuration record; the program checks they exist before starting.</summary>
    public static readonly string[] ExtraSprites =
    [
        "plane0.png", "enemy.png", "bullet.png", "missile.png", "mine.png", "shield_bubble.png", "sky.png",
        "btn_shop.png", "btn_close.png", "btn_buy.png", "btn_select.png", "shop_frame.png", "panel.png",
        "hud_left.png", "hud_right.png", "hud_fire.png", "hud_missile.png", "hud_mine.png", "bar_back.png", "bar_fill.png",
        "icon_star.png", "btn_buy_off.png", "chevron_left.png", "chevron_right.png", "burst.png", "icon_trophy.png", "btn_resume.png", "bar_shade.png",
        "bullet_enemy.png", "flash.png", "spark.png", "debris.png", "ring.png", "sparkle.png",
        "bar_fill_amber.png", "bar_fill_red.png", "hit_vignette.png", "panel_solid.png",
    ];
}
