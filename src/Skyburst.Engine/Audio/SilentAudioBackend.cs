namespace Skyburst.Engine.Audio;

/// <summary>
/// The backend that does as little as possible: no sound, but voices play for as long as their clips would, so a
/// headless run behaves like one with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public int Id;
        public bool Used;
        public bool Loop;
        public float Remaining;
        public float Pitch;
    }

    private const int InitialVoices = 32;

    private Voice[] _voices = new Voice[InitialVoices];

    // Voice numbers are never reused (slots are), so a source whose clip has ended cannot reach a newer voice. Every
    // enemy's engine sets its pitch each frame: a voice is found by its number at once, not by a walk over the slots.
    private readonly Dictionary<int, int> _slotOf = new(InitialVoices);
    private int[] _freeSlots = new int[InitialVoices];
    private int _freeCount;
    private int _slotsUsedOnce;
    private int _nextId;

    public bool IsAudible => false;

    /// <summary>One-shots started since creation (a test can count clicks).</summary>
    public int OneShotCount { get; private set; }

    public float MasterVolume { get; private set; } = 1f;

    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch)
    {
        int i;
        if (_freeCount > 0)
        {
            i = _freeSlots[--_freeCount];
        }
        else
        {
            i = _slotsUsedOnce++;
            if (i == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        }
        var id = _nextId;
        _nextId = _nextId == int.MaxValue ? 0 : _nextId + 1;
        _voices[i] = new Voice { Id = id, Used = true, Loop = loop, Remaining = clip.Length, Pitch = pitch };
        _slotOf[id] = i;
        return id;
    }

    private int Slot(int voice) => voice >= 0 && _slotOf.TryGetValue(voice, out var i) ? i : -1;

    private void Free(int slot)
    {
        ref var v = ref _voices[slot];
        v.Used = false;
        _slotOf.Remove(v.Id);
        if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        _freeSlots[_freeCount++] = slot;
    }

    public bool IsVoicePlaying(int voice) => Slot(voice) >= 0;

    public void SetVoicePitch(int voice, float pitch)
    {
        var i = Slot(voice);
        if (i >= 0) _voices[i].Pitch = pitch;
    }

    public void SetVoiceVolume(int voice, float volume) { }

    public void StopVoice(int voice)
    {
        var i = Slot(voice);
        if (i >= 0) Free(i);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShotCount++;

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update(float dt)
    {
        for (var i = 0; i < _slotsUsedOnce; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Used || v.Loop) continue;
            v.Remaining -= dt * Math.Max(v.Pitch, 0.01f);
            if (v.Remaining <= 0f) Free(i);
        }
    }
}
