/*
 * Drives audio sources through play, stop, looping, reuse and one-shots on a backend that makes no
 * sound, and reads the outcome from IsPlaying or from the backend itself. Most tests take a ready
 * game and source from the Game helper; those that need play on activation or two sources build
 * their own TestGame. Time passes only when a test steps the game, one sixtieth of a second a
 * step, so the end of a clip is a matter of counting frames.
 */
using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The source is assigned inside the scene callback, so TestGame must have run that callback by
    /// the time its constructor returns; the null! only satisfies the compiler until then.
    /// </summary>
    private static (TestGame Game, AudioSource Source) Game(float clipLength = 0.5f, bool loop = false)
    {
        AudioSource source = null!;
        var game = new TestGame(s =>
        {
            source = s.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = new AudioClip("engine", null, clipLength);
            source.Loop = loop;
        });
        // Fails at once if the game came up with a backend that can be heard.
        Assert.False(game.Runtime.Audio.Backend.IsAudible);
        return (game, source);
    }

    [Fact]
    public void Play_makes_the_source_play_and_a_clip_stops_after_its_length()
    {
        var (game, source) = Game(0.5f);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        // A 0.5 s clip lasts 30 frames. After 29 frames 0.483 s have passed and it must still
        // play; after 31 frames, 0.517 s, it must be over. Frame 30 is left unchecked, as the
        // summed float times may fall on either side of 0.5.
        game.Steps(29);
        Assert.True(source.IsPlaying);
        game.Steps(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_higher_pitch_plays_the_clip_faster()
    {
        var (game, source) = Game(0.5f);
        source.Pitch = 2f;
        source.Play();
        // At pitch 2 the 0.5 s clip takes 0.25 s, which is 15 frames, so one frame more is enough
        // to see it end.
        game.Steps(16);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped()
    {
        var (game, source) = Game(0.5f, loop: true);
        source.Play();
        // 600 frames are 10 s, twenty times the clip's length, so a clip that failed to loop would
        // be long over.
        game.Steps(600);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("parent")]
    [InlineData("destroy")]
    public void A_source_stops_when_its_object_goes_away(string how)
    {
        var (game, source) = Game(0.5f, loop: true);
        var parent = game.Scene.CreateObject("Parent");
        // The source hangs under a parent so that two of the cases can reach it only through its
        // ancestor: switching the parent off and destroying the parent.
        source.gameObject.SetParent(parent);
        source.Play();
        game.Step();
        switch (how)
        {
            case "deactivate": source.gameObject.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
            default: game.Scene.Destroy(parent); break;
        }
        // Read without a step in between: the source must have stopped by the time SetActive or
        // Destroy returns, not a frame later.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_made_to_play_on_activation_starts_again_at_every_reuse()
    {
        AudioSource source = null!;
        var game = new TestGame(s =>
        {
            // Clip and PlayOnActivate are set after AddComponent, so whether to start cannot be
            // settled at the moment the component is added.
            source = s.CreateObject("Alarm").AddComponent<AudioSource>();
            source.Clip = new AudioClip("alarm", null, 0.2f);
            source.PlayOnActivate = true;
        });
        Assert.True(source.IsPlaying);
        // 30 frames are 0.5 s, well past the 0.2 s clip, so the later start can come only from the
        // object being switched off and on.
        game.Steps(30);
        Assert.False(source.IsPlaying);
        source.gameObject.SetActive(false);
        source.gameObject.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_finished_source_does_not_take_over_the_voice_of_another()
    {
        AudioSource shot = null!, music = null!;
        var game = new TestGame(s =>
        {
            shot = s.CreateObject("Gun").AddComponent<AudioSource>();
            shot.Clip = new AudioClip("shot", null, 0.1f);
            music = s.CreateObject("Music").AddComponent<AudioSource>();
            music.Clip = new AudioClip("music", null, 10f);
            music.Loop = true;
        });
        // The shot is run to its end first (10 frames are 0.167 s, its clip 0.1 s) so that the
        // backend may give the music the voice the shot had. A source still holding its old voice
        // number would then take the music for its own, and stop it when the gun goes away.
        shot.Play();
        game.Steps(10);
        Assert.False(shot.IsPlaying);

        music.Play();
        Assert.True(music.IsPlaying);
        Assert.False(shot.IsPlaying);

        // The gun's object goes away: the music must play on.
        shot.gameObject.SetActive(false);
        Assert.True(music.IsPlaying);
        shot.Pitch = 0.5f;
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// Values outside the range go to the nearer bound, infinities included: -2 gives MinPitch and
    /// positive infinity MaxPitch. NaN compares with nothing, so no bound is nearer, and it becomes
    /// the normal pitch of 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0f, AudioSystem.MinPitch)]
    [InlineData(-2f, AudioSystem.MinPitch)]
    [InlineData(10f, AudioSystem.MaxPitch)]
    [InlineData(float.PositiveInfinity, AudioSystem.MaxPitch)]
    [InlineData(float.NegativeInfinity, AudioSystem.MinPitch)]
    [InlineData(float.NaN, 1f)]
    public void Pitch_is_kept_finite_and_within_the_backends_range(float given, float kept)
    {
        var (_, source) = Game();
        source.Pitch = given;
        Assert.Equal(kept, source.Pitch);
        Assert.True(float.IsFinite(source.Pitch));
        // The property and the static ClampPitch must agree, so a change to the rule has to reach
        // both.
        Assert.Equal(kept, AudioSystem.ClampPitch(given));
    }

    /// <summary>
    /// Infinity is treated differently here than for pitch: a volume of 2 is cut to 1, but positive
    /// infinity gives 0, as NaN does.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void The_master_volume_is_kept_between_zero_and_one(float given, float kept)
    {
        var (game, _) = Game();
        game.Runtime.Audio.MasterVolume = given;
        Assert.Equal(kept, game.Runtime.Audio.MasterVolume);
        // The backend must be handed the corrected value, not the one given, so both ends are
        // compared.
        Assert.Equal(kept, ((SilentAudioBackend)game.Runtime.Audio.Backend).MasterVolume);
    }

    [Fact]
    public void One_shots_overlap_without_stopping_the_sources_clip()
    {
        var (game, source) = Game(1f, loop: true);
        var backend = (SilentAudioBackend)game.Runtime.Audio.Backend;
        source.Play();
        source.PlayOneShot(new AudioClip("click", null, 0.1f));
        source.PlayOneShot(new AudioClip("click", null, 0.1f));
        // A null clip is passed over without a throw and is not counted, so the count below stays
        // at 2.
        source.PlayOneShot(null);
        Assert.Equal(2, backend.OneShotCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_without_a_clip_plays_nothing()
    {
        var (_, source) = Game();
        // Takes away the clip the helper had set; Play must then return quietly and leave the
        // source stopped.
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }
}
