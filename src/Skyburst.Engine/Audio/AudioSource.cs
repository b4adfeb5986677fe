using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Audio;

/// <summary>A sound source on an object: a clip, loop, play, play once (overlapping), is-playing and pitch.</summary>
/// <remarks>A source stops when its object is deactivated. With <see cref="PlayOnActivate"/> it starts its clip every time the object becomes active.</remarks>
public sealed class AudioSource : Component, IFrameHook
{
    private int _voice = -1;
    private float _pitch = 1f;
    private float _volume = 1f;
    private bool _autoPlayPending;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnActivate { get; set; }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioSystem.ClampPitch(value);
            if (_voice >= 0) Audio.Backend.SetVoicePitch(_voice, _pitch);
        }
    }

    /// <summary>The source's level, 0 to 1, under the master volume: the sound board's mix.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice >= 0) Audio.Backend.SetVoiceVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice >= 0 && Audio.Backend.IsVoicePlaying(_voice);

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = Audio.Backend.StartVoice(Clip, Loop, _volume, _pitch);
    }

    public void Stop()
    {
        if (_voice >= 0) Audio.Backend.StopVoice(_voice);
        _voice = -1;
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null) return;
        Audio.Backend.PlayOneShot(clip, _volume, _pitch);
    }

    protected internal override void OnActivate()
    {
        _autoPlayPending = PlayOnActivate;
        if (_autoPlayPending && Clip != null) StartAutoPlay();
    }

    // The clip may be given after activation (on the owner's first frame); start it then.
    void IFrameHook.OnFrame(float dt)
    {
        if (_autoPlayPending && Clip != null) StartAutoPlay();
    }

    private void StartAutoPlay()
    {
        _autoPlayPending = false;
        if (!IsPlaying) Play();
    }

    protected internal override void OnDeactivate() => Stop();

    protected internal override void OnDestroy() => Stop();
}
