/*
 * Lets tests check sound without playing any: calls are noted in lists, while a SilentAudioBackend
 * keeps track of the voices. Looping combines both, taking names from here and the playing state
 * from there.
 */
using Skyburst.Engine.Audio;

namespace Skyburst.Game.Tests.Combat;

/// <summary>An audio backend that remembers every one-shot, every loop still sounding and every master volume it was given.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private readonly SilentAudioBackend _voices = new();

    public List<string> OneShots { get; } = new();
    public List<float> VolumeChanges { get; } = new();
    /// <summary>
    /// Maps voice number to clip name for looping voices; StopVoice removes the entry.
    /// </summary>
    private readonly Dictionary<int, string> _loops = new();
    public float MasterVolume { get; private set; } = 1f;

    public bool IsAudible => false;
    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch)
    {
        var voice = _voices.StartVoice(clip, loop, volume, pitch);
        if (loop) _loops[voice] = clip.Name;
        return voice;
    }

    /// <summary>The clips looping now, by name, in no particular order.</summary>
    public List<string> Looping()
    {
        var names = new List<string>();
        foreach (var (voice, name) in _loops)
        {
            // A voice can stop playing without StopVoice being called, so an entry alone does not
            // prove that the loop still sounds.
            if (_voices.IsVoicePlaying(voice)) names.Add(name);
        }
        return names;
    }
    public bool IsVoicePlaying(int voice) => _voices.IsVoicePlaying(voice);
    public void SetVoicePitch(int voice, float pitch) => _voices.SetVoicePitch(voice, pitch);
    public void SetVoiceVolume(int voice, float volume) { }
    public void StopVoice(int voice)
    {
        _voices.StopVoice(voice);
        _loops.Remove(voice);
    }
    /// <summary>
    /// Keeps the name only, in playing order; volume and pitch are dropped.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots.Add(clip.Name);

    public void SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        VolumeChanges.Add(volume);
    }

    public void Update(float dt) => _voices.Update(dt);
}
