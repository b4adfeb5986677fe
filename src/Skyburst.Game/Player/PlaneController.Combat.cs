using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Feedback;
using Skyburst.Game.Services;
using Skyburst.Game.Ui;
using Skyburst.Game.World;

namespace Skyburst.Game.Player;

/// <summary>The player plane's contacts, hit points and ammunition.</summary>
public sealed partial class PlaneController
{
    /// <summary>
    /// Stars and power-ups, told apart by tag alone; the first matching row acts, and a star or a power-up taken
    /// asks for its sound and its twinkle. Threats are not handled here: enemy
    /// bullets call <see cref="ReduceHealth"/> themselves and enemy planes ram from their own side.
    /// </summary>
    protected override void OnTrigger(GameObject other)
    {
        var tag = other.Tag;
        var gui = GuiManager.instance;
        if (tag == "Score")
        {
            var gm = GameManager.instance;
            if (gm != null)
            {
                gm.currentScore = Counter.Plus(gm.currentScore, 2);
                gm.currentStars = Counter.Plus(gm.currentStars, 1);
                gm.stars = Counter.Plus(gm.stars, 1);
                gm.Save();
                GuiManager.SetText(gui?.starCountText, gm.currentStars);
                GuiManager.SetText(gui?.timeText, gm.currentScore);
            }
            other.SetActive(false);
            if (Spawner.instance != null) Spawner.instance.currentPoints -= 1;
            GameSounds.Request(Cue.Star);
            CombatFeedback.RequestPickUp(other.Position, CombatFeedback.StarSparkle);
            return;
        }
        else if (tag == "DoubleBullet")
        {
            gun1?.SetActive(false);
            gun2?.SetActive(true);
            other.SetActive(false);
        }
        else if (tag == "ShieldPickUp")
        {
            shieldChildObj?.SetActive(true);
            other.SetActive(false);
        }
        else if (tag == "ExtraPlane")
        {
            extraPlanes?.SetActive(true);
            other.SetActive(false);
        }
        else if (tag == "LifePickUp")
        {
            IncreaseHealth(maxHealth);
            other.SetActive(false);
        }
        else if (tag == "MissilePickUp")
        {
            currentMissiles = Math.Min(maxMissiles, currentMissiles + 1);
            GuiManager.SetText(gui?.currentMissiles, currentMissiles);
            other.SetActive(false);
        }
        else if (tag == "MinePickUp")
        {
            currentMines = Math.Min(maxMines, currentMines + 1);
            GuiManager.SetText(gui?.currentMines, currentMines);
            other.SetActive(false);
        }
        else
        {
            return;
        }
        GameSounds.Request(Cue.PowerUp);
        CombatFeedback.RequestPickUp(other.Position, CombatFeedback.PowerUpSparkle);
    }

    /// <summary>Takes hit points (an enemy bullet takes 1); at zero or below the run ends and the plane goes.</summary>
    /// <remarks>Health is not clamped: the health bar is given the negative value.</remarks>
    public void ReduceHealth(int _health)
    {
        currentHealth -= _health;
        GuiManager.instance?.UpdateHealthBar(currentHealth, maxHealth);
        GameSounds.Request(Cue.Hit);
        CombatFeedback.RequestHit(planeSprite);
        if (currentHealth > 0) return;
        RunLog.instance?.NoteEnd("damage");
        Log.Info("shot down");
        ShareScreenShot.instance?.TakeScreenshot();
        Spawner.instance?.Explode(ObjectDestroyed.plane, gameObject.Position);
        if (GameManager.instance != null) GameManager.instance.isGameOver = true;
        GuiManager.instance?.GameOver();
        gameObject.SetActive(false);
    }

    public void IncreaseHealth(int _health)
    {
        currentHealth = Math.Min(maxHealth, currentHealth + _health);
        GuiManager.instance?.UpdateHealthBar(currentHealth, maxHealth);
    }

    /// <summary>Pays for one missile; the next launcher that may launch one does, and lowers the flag.</summary>
    /// <remarks>
    /// While a paid missile still waits for its launch nothing more is charged: with a single flag a second payment
    /// would buy nothing.
    /// </remarks>
    public void MissileShoot()
    {
        if (currentMissiles <= 0 || missileShoot) return;
        currentMissiles -= 1;
        missileShoot = true;
        GuiManager.SetText(GuiManager.instance?.currentMissiles, currentMissiles);
    }

    /// <summary>Pays for one mine, in the same way as <see cref="MissileShoot"/>.</summary>
    public void MineShoot()
    {
        if (currentMines <= 0 || mineShoot) return;
        currentMines -= 1;
        mineShoot = true;
        GuiManager.SetText(GuiManager.instance?.currentMines, currentMines);
    }
}
