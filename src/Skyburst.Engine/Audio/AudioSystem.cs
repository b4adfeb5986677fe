using Skyburst.Engine.Diagnostics;

namespace Skyburst.Engine.Audio;

/// <summary>The master volume and the backend that every audio source plays through.</summary>
public sealed class AudioSystem
{
    /// <summary>The pitch range every backend accepts; sources clamp to it.</summary>
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 3f;

    private float _masterVolume = 1f;

    internal AudioSystem(IAudioBackend backend, GameLog log)
    {
        Backend = backend;
        Log = log;
        backend.SetMasterVolume(_masterVolume);
    }

    public IAudioBackend Backend { get; }
    internal GameLog Log { get; }

    /// <summary>The global volume from 0 to 1 that the sound switch sets.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Backend.SetMasterVolume(_masterVolume);
        }
    }

    public static float ClampPitch(float pitch) =>
        float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
}
