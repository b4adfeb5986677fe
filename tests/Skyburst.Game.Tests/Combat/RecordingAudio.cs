using Skyburst.Engine.Audio;

namespace Skyburst.Game.Tests.Combat;

/// <summary>An audio backend that remembers every one-shot and every master volume it was given.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private readonly SilentAudioBackend _voices = new();

    public List<string> OneShots { get; } = new();
    public List<float> VolumeChanges { get; } = new();
    public float MasterVolume { get; private set; } = 1f;

    public bool IsAudible => false;
    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch) => _voices.StartVoice(clip, loop, volume, pitch);
    public bool IsVoicePlaying(int voice) => _voices.IsVoicePlaying(voice);
    public void SetVoicePitch(int voice, float pitch) => _voices.SetVoicePitch(voice, pitch);
    public void SetVoiceVolume(int voice, float volume) { }
    public void StopVoice(int voice) => _voices.StopVoice(voice);
    public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots.Add(clip.Name);

    public void SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        VolumeChanges.Add(volume);
    }

    public void Update(float dt) => _voices.Update(dt);
}
