using Skyburst.Engine.Audio;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Feedback;

namespace Skyburst.Game.Authoring;

/// <summary>The scene's sound board: a clip and a level for every cue, and the two music loops.</summary>
/// <remarks>
/// The mix: the gun is the quietest (it repeats five times a second and more), hits and rewards stand out, the
/// music sits under everything.
/// </remarks>
public static class FeedbackAuthoring
{
    public static readonly (Cue Cue, string File, float Level)[] Mix =
    [
        (Cue.Gun, "gun.wav", 0.3f),
        (Cue.MissileLaunch, "missile_launch.wav", 0.7f),
        (Cue.MineDrop, "mine_drop.wav", 0.6f),
        (Cue.Hit, "hit.wav", 0.95f),
        (Cue.ShieldHit, "shield_hit.wav", 0.8f),
        (Cue.Star, "pickup.wav", 0.55f),
        (Cue.PowerUp, "powerup.wav", 0.75f),
        (Cue.Purchase, "purchase.wav", 0.9f),
        (Cue.Refused, "refused.wav", 0.7f),
        (Cue.NewBest, "new_best.wav", 0.85f),
        (Cue.GameOver, "game_over.wav", 0.75f),
    ];

    public const string MenuMusic = "music_menu.wav";
    public const string FlightMusic = "music_flight.wav";
    public const float MusicLevel = 0.28f;

    /// <summary>The hit flash, the pick-up twinkle and the health bar's pulse (see <see cref="CombatFeedback"/>).</summary>
    public static CombatFeedback BuildCombat(GameScene scene, GameContent content, UiAuthoring.Screens screens)
    {
        var holder = scene.CreateObject("CombatFeedback");
        var sparkle = scene.CreateObject("PickUpSparkle").AddComponent(new ParticleEmitter
        {
            Texture = content.Sprite("sparkle.png"),
            MaxParticles = 40,
            Burst = 9,
            MinSpeed = 0.6f,
            MaxSpeed = 2.2f,
            MinLife = 0.3f,
            MaxLife = 0.6f,
            StartSize = 0.55f,
            EndSize = 0.1f,
            Drag = 3f,
            SortingOrder = WorldTemplates.ExplosionOrder,
        });
        return holder.AddComponent(new CombatFeedback
        {
            vignette = screens.HitVignette,
            sparkle = sparkle,
            healthFill = screens.Gui.playerHealthBar,
        });
    }

    public static GameSounds Build(GameScene scene, GameContent content)
    {
        var board = scene.CreateObject("GameSounds");
        var effects = scene.CreateObject("Effects", board).AddComponent(new AudioSource());
        var music = scene.CreateObject("Music", board).AddComponent(new AudioSource { Loop = true });
        var sounds = new GameSounds
        {
            effects = effects,
            music = music,
            menuMusic = content.Clip(MenuMusic),
            flightMusic = content.Clip(FlightMusic),
            musicLevel = MusicLevel,
        };
        foreach (var (cue, file, level) in Mix)
        {
            sounds.clips[(int)cue] = content.Clip(file);
            sounds.levels[(int)cue] = level;
        }
        return board.AddComponent(sounds);
    }

    /// <summary>Every sound file of the board, for the program's check of the content before it starts.</summary>
    public static IEnumerable<string> Files()
    {
        foreach (var m in Mix) yield return m.File;
        yield return MenuMusic;
        yield return FlightMusic;
    }
}
