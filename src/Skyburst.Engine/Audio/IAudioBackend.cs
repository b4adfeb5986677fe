namespace Skyburst.Engine.Audio;

/// <summary>Plays sounds. Voices are numbered by the backend; a voice that has finished reports it is not playing.</summary>
/// <remarks>
/// A number is never given to a second voice: a source keeps the number of a voice that ended on its own, and asking
/// about it or stopping it must not reach a voice started later by another source.
/// </remarks>
public interface IAudioBackend
{
    /// <summary>False for the silent backend: the game's logic is the same either way.</summary>
    bool IsAudible { get; }

    int StartVoice(AudioClip clip, bool loop, float volume, float pitch);
    bool IsVoicePlaying(int voice);
    void SetVoicePitch(int voice, float pitch);
    void SetVoiceVolume(int voice, float volume);
    void StopVoice(int voice);

    /// <summary>Plays a clip once, overlapping whatever else plays.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    void SetMasterVolume(float volume);

    /// <summary>Called once per frame with the frame's game time.</summary>
    void Update(float dt);

    /// <summary>
    /// Holds every voice where it is while the game is paused (true) and lets them go on (false). Voices and one-shots
    /// started during the pause (the pause card's click) play as usual.
    /// </summary>
    void SetPaused(bool paused)
    {
    }
}
