using Raylib_cs;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop;

/// <summary>
/// Sound through raylib's audio device: one-shots and short voices from pools of sound aliases (overlapping copies of a
/// clip, each with its own pitch and volume), loops from music streams.
/// </summary>
/// <remarks>
/// Make it with <see cref="Create"/>: with no audio device, or when muted, the game gets the engine's silent backend
/// instead (the game plays the same either way). Clips load on first use into <see cref="AudioClip.BackendHandle"/>; a
/// clip that fails to load is logged once and stays quiet. <see cref="Update"/> feeds the music streams and must run
/// every frame.
/// </remarks>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string NoDeviceMessage = "no audio device: sound is off";
    public const string MutedMessage = "muted: sound is off";
    /// <summary>Copies of one clip that can sound at once; one more one-shot cuts the oldest short.</summary>
    public const int MaxAliasesPerClip = 12;

    private enum VoiceKind : byte { Free, Sound, Music }

    private struct Voice
    {
        public int Id;
        public VoiceKind Kind;
        public ClipSounds Clip;
        public int Alias;
        public Music Music;

        /// <summary>Paused by <see cref="SetPaused"/>, to be resumed by it.</summary>
        public bool Held;
    }

    private readonly GameLog _log;
    private readonly List<ClipSounds> _clips = new();
    private Voice[] _voices = new Voice[32];
    private bool _disposed;

    // Voice numbers are never reused (slots are): a source still holding the number of a voice that ended on its own
    // must not reach the voice that took its slot.
    private int _nextId;

    private RaylibAudioBackend(GameLog log) => _log = log;

    /// <summary>Opens the audio device; the silent backend, and one log line, when it is not there or sound is muted.</summary>
    public static IAudioBackend Create(bool mute, GameLog log)
    {
        if (mute)
        {
            log.Info(MutedMessage);
            return new SilentAudioBackend();
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warn(NoDeviceMessage);
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend(log);
    }

    public bool IsAudible => true;

    /// <summary>How many copies of clips sound right now, one-shots and loops together (for diagnostics and tests).</summary>
    public int SoundingCount
    {
        get
        {
            var n = 0;
            foreach (var c in _clips) n += c.SoundingCount();
            return n;
        }
    }

    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch)
    {
        var sounds = Sounds(clip);
        if (sounds == null) return -1;
        volume = Math.Clamp(volume, 0f, 1f);
        pitch = AudioSystem.ClampPitch(pitch);
        var slot = FreeSlot();
        if (loop)
        {
            var music = sounds.TakeMusic();
            if (!music.HasValue) return -1;
            var m = music.Value;
            m.Looping = true;
            Raylib.SetMusicVolume(m, volume);
            Raylib.SetMusicPitch(m, pitch);
            Raylib.PlayMusicStream(m);
            _voices[slot] = new Voice { Id = NextId(), Kind = VoiceKind.Music, Clip = sounds, Music = m };
            return _voices[slot].Id;
        }
        var alias = sounds.Reserve();
        if (alias < 0) return -1;
        var s = sounds.Aliases[alias];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
        _voices[slot] = new Voice { Id = NextId(), Kind = VoiceKind.Sound, Clip = sounds, Alias = alias };
        return _voices[slot].Id;
    }

    public bool IsVoicePlaying(int voice)
    {
        var i = Slot(voice);
        if (i < 0) return false;
        ref var v = ref _voices[i];
        // Held by the pause, a voice is not over.
        if (v.Held) return true;
        return v.Kind == VoiceKind.Music
            ? Raylib.IsMusicStreamPlaying(v.Music)
            : Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias]);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        var i = Slot(voice);
        if (i < 0) return;
        pitch = AudioSystem.ClampPitch(pitch);
        ref var v = ref _voices[i];
        if (v.Kind == VoiceKind.Music) Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib.SetSoundPitch(v.Clip.Aliases[v.Alias], pitch);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        var i = Slot(voice);
        if (i < 0) return;
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        ref var v = ref _voices[i];
        if (v.Kind == VoiceKind.Music) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Clip.Aliases[v.Alias], volume);
    }

    public void StopVoice(int voice)
    {
        var i = Slot(voice);
        if (i >= 0) Release(ref _voices[i]);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        var sounds = Sounds(clip);
        if (sounds == null) return;
        var alias = sounds.PickForOneShot();
        if (alias < 0) return;
        var s = sounds.Aliases[alias];
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, AudioSystem.ClampPitch(pitch));
        Raylib.PlaySound(s);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f));

    public void SetPaused(bool paused)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Kind == VoiceKind.Free) continue;
            if (paused && !v.Held)
            {
                if (v.Kind == VoiceKind.Music && Raylib.IsMusicStreamPlaying(v.Music)) Raylib.PauseMusicStream(v.Music);
                else if (v.Kind == VoiceKind.Sound && Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias])) Raylib.PauseSound(v.Clip.Aliases[v.Alias]);
                else continue;
                v.Held = true;
            }
            else if (!paused && v.Held)
            {
                v.Held = false;
                if (v.Kind == VoiceKind.Music) Raylib.ResumeMusicStream(v.Music);
                else Raylib.ResumeSound(v.Clip.Aliases[v.Alias]);
            }
        }
    }

    public void Update(float dt)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            // A held voice is not over: it waits for the pause to end.
            if (v.Held) continue;
            if (v.Kind == VoiceKind.Music) Raylib.UpdateMusicStream(v.Music);
            // A finished voice gives its alias back, as the silent backend frees a voice whose clip has run out.
            else if (v.Kind == VoiceKind.Sound && !Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias])) Release(ref v);
        }
    }

    /// <summary>The slot that holds the voice of that number, or −1 when it has ended or never was.</summary>
    private int Slot(int voice)
    {
        if (voice < 0) return -1;
        for (var i = 0; i < _voices.Length; i++)
            if (_voices[i].Kind != VoiceKind.Free && _voices[i].Id == voice) return i;
        return -1;
    }

    private int NextId()
    {
        var id = _nextId;
        _nextId = _nextId == int.MaxValue ? 0 : _nextId + 1;
        return id;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < _voices.Length; i++)
            if (_voices[i].Kind == VoiceKind.Free) return i;
        var slot = _voices.Length;
        Array.Resize(ref _voices, _voices.Length * 2);
        return slot;
    }

    private static void Release(ref Voice v)
    {
        if (v.Kind == VoiceKind.Music)
        {
            Raylib.StopMusicStream(v.Music);
            v.Clip.ReturnMusic(v.Music);
        }
        else if (v.Kind == VoiceKind.Sound)
        {
            Raylib.StopSound(v.Clip.Aliases[v.Alias]);
            v.Clip.Reserved[v.Alias] = false;
        }
        v = default;
    }

    /// <summary>
    /// Decodes these clips' sounds now, each once, so that none is decoded when it first plays: the menu's music in the
    /// first frame, an explosion in the middle of a run. On any thread, before the game plays anything.
    /// </summary>
    public void Prepare(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips) Sounds(clip);
    }

    private ClipSounds? Sounds(AudioClip clip)
    {
        if (_disposed) return null;
        if (clip.BackendHandle is ClipSounds known) return known.Valid ? known : null;
        var sounds = ClipSounds.Load(clip, _log);
        clip.BackendHandle = sounds;
        _clips.Add(sounds);
        return sounds.Valid ? sounds : null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 0; i < _voices.Length; i++)
            if (_voices[i].Kind != VoiceKind.Free) Release(ref _voices[i]);
        foreach (var c in _clips) c.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>One clip's sound data, its aliases (the voices that can overlap) and its idle music streams.</summary>
    private sealed class ClipSounds
    {
        private readonly AudioClip _clip;
        private readonly List<Music> _idleMusic = new();
        private readonly List<Music> _allMusic = new();
        private Sound _sound;
        private readonly long[] _startedAt = new long[MaxAliasesPerClip];
        private long _starts;
        private int _count;

        private ClipSounds(AudioClip clip) => _clip = clip;

        public bool Valid { get; private set; }
        public Sound[] Aliases { get; } = new Sound[MaxAliasesPerClip];

        /// <summary>Aliases held by a voice that can be stopped; one-shots never take these.</summary>
        public bool[] Reserved { get; } = new bool[MaxAliasesPerClip];

        public static ClipSounds Load(AudioClip clip, GameLog log)
        {
            var c = new ClipSounds(clip);
            if (clip.Path == null || !File.Exists(clip.Path))
            {
                log.Warn("sound " + clip.Name + ": " + (clip.Path == null ? "no file" : "file " + clip.Path + " not found") + "; it stays quiet");
                return c;
            }
            c._sound = Raylib.LoadSound(clip.Path);
            if (!Raylib.IsSoundValid(c._sound))
            {
                log.Warn("sound " + clip.Name + ": " + clip.Path + " could not be loaded; it stays quiet");
                return c;
            }
            c.Valid = true;
            return c;
        }

        /// <summary>An alias for a voice of its own: an idle one, a new one, or the oldest one-shot.</summary>
        public int Reserve()
        {
            var i = FindIdle();
            if (i < 0 && _count < Aliases.Length) i = Grow();
            if (i < 0) i = Oldest();
            if (i < 0) return -1;
            Reserved[i] = true;
            _startedAt[i] = ++_starts;
            return i;
        }

        public int PickForOneShot()
        {
            var i = FindIdle();
            if (i < 0 && _count < Aliases.Length) i = Grow();
            // All busy: the oldest one-shot makes way, as a mixer drops its oldest voice.
            if (i < 0) i = Oldest();
            if (i >= 0) _startedAt[i] = ++_starts;
            return i;
        }

        private int FindIdle()
        {
            for (var i = 0; i < _count; i++)
                if (!Reserved[i] && !Raylib.IsSoundPlaying(Aliases[i])) return i;
            return -1;
        }

        private int Grow()
        {
            Aliases[_count] = Raylib.LoadSoundAlias(_sound);
            return _count++;
        }

        private int Oldest()
        {
            var best = -1;
            for (var i = 0; i < _count; i++)
                if (!Reserved[i] && (best < 0 || _startedAt[i] < _startedAt[best])) best = i;
            return best;
        }

        public Music? TakeMusic()
        {
            if (_idleMusic.Count > 0)
            {
                var m = _idleMusic[^1];
                _idleMusic.RemoveAt(_idleMusic.Count - 1);
                return m;
            }
            var music = Raylib.LoadMusicStream(_clip.Path!);
            if (!Raylib.IsMusicValid(music)) return null;
            _allMusic.Add(music);
            return music;
        }

        public void ReturnMusic(Music m) => _idleMusic.Add(m);

        public int SoundingCount()
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
                if (Raylib.IsSoundPlaying(Aliases[i])) n++;
            foreach (var m in _allMusic)
                if (Raylib.IsMusicStreamPlaying(m)) n++;
            return n;
        }

        public void Unload()
        {
            foreach (var m in _allMusic) Raylib.UnloadMusicStream(m);
            _allMusic.Clear();
            _idleMusic.Clear();
            // Aliases share the sound's samples: they go first.
            for (var i = 0; i < _count; i++) Raylib.UnloadSoundAlias(Aliases[i]);
            _count = 0;
            if (Valid) Raylib.UnloadSound(_sound);
            Valid = false;
        }
    }
}
