using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Feedback;

/// <summary>
/// The scene's sound board: one clip and one level for every <see cref="Cue"/>, and the music, the menus' loop
/// while no run is in progress and the flight loop during one.
/// </summary>
/// <remarks>
/// Everything plays through the master volume, so the sound switch and the silence that follows the player's
/// explosion reach it as they reach every other sound. The music also stops while the switch is off or the master
/// volume is 0, and picks up again from the start when sound comes back. Between the end of a run and the game-over
/// card (the quarter second of the tally) no music plays. The gun repeats several times a second from every active
/// launcher, so it sounds at most once a frame.
/// </remarks>
public sealed class GameSounds : Component, IFrameHook
{
    public static GameSounds? instance;

    /// <summary>Clips by cue, authored.</summary>
    public AudioClip?[] clips = new AudioClip?[CueCount];

    /// <summary>Levels by cue, 0 to 1, authored: the mix.</summary>
    public float[] levels = new float[CueCount];

    public AudioClip? menuMusic;
    public AudioClip? flightMusic;
    public float musicLevel = 0.3f;

    private const int CueCount = (int)Cue.GameOver + 1;

    /// <summary>The source the cues play on and the one the music loops on, authored.</summary>
    public AudioSource? effects;
    public AudioSource? music;

    private AudioClip? _playing;
    private long _gunFrame = -1;

    /// <summary>The music that plays now; null for none.</summary>
    public AudioClip? CurrentMusic => _playing;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    /// <summary>Plays the cue's clip once at its level.</summary>
    public void Play(Cue cue)
    {
        if (cue == Cue.Gun)
        {
            if (_gunFrame == Time.FrameCount) return;
            _gunFrame = Time.FrameCount;
        }
        var clip = clips[(int)cue];
        if (clip == null || effects == null) return;
        effects.Volume = levels[(int)cue];
        effects.PlayOneShot(clip);
    }

    /// <summary>Plays a cue on the scene's board, if there is one.</summary>
    public static void Request(Cue cue)
    {
        if (IsAlive(instance)) instance!.Play(cue);
    }

    void IFrameHook.OnFrame(float dt) => FollowMusic();

    private void FollowMusic()
    {
        var wanted = WantedMusic();
        if (wanted == _playing) return;
        _playing = wanted;
        if (music == null) return;
        music.Stop();
        if (wanted == null) return;
        music.Clip = wanted;
        music.Loop = true;
        music.Volume = musicLevel;
        music.Play();
    }

    private AudioClip? WantedMusic()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.isMusicOn || Audio.MasterVolume <= 0f) return null;
        var gui = GuiManager.instance;
        if (gui == null || !gui.GameStarted) return menuMusic;
        return gm.isGameOver ? null : flightMusic;
    }
}
