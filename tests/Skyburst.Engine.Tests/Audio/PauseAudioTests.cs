/*
 * Ticks a GameLoop by hand over a Runtime whose backend writes down each SetPaused call, then
 * compares that list after stretches of paused and running frames. The pause is set on the
 * Runtime, and the loop passes it to the backend during a tick, so a change shows only once a
 * frame has run.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Engine.Tests.Audio;

/// <summary>The loop holds the game's sounds while it is paused, and lets them go on after.</summary>
public class PauseAudioTests
{
    /// <summary>A backend that notes each hold and release the loop asks of it.</summary>
    private sealed class HoldRecorder : IAudioBackend
    {
        public List<bool> Holds { get; } = new();
        public bool IsAudible => false;
        /// <summary>
        /// No voice is ever started or reported as playing, as only the calls to SetPaused matter
        /// here.
        /// </summary>
        public int StartVoice(AudioClip clip, bool loop, float volume, float pitch) => -1;
        public bool IsVoicePlaying(int voice) => false;
        public void SetVoicePitch(int voice, float pitch) { }
        public void SetVoiceVolume(int voice, float volume) { }
        public void StopVoice(int voice) { }
        public void PlayOneShot(AudioClip clip, float volume, float pitch) { }
        public void SetMasterVolume(float volume) { }
        public void Update(float dt) { }
        public void SetPaused(bool paused) => Holds.Add(paused);
    }

    [Fact]
    public void Each_pause_holds_the_sounds_once_and_going_on_releases_them_once()
    {
        var audio = new HoldRecorder();
        var runtime = new Runtime(new RuntimeOptions { CanvasSize = new Vector2(540f, 900f), BuildScene = _ => { }, AudioBackend = audio, Log = new GameLog(null, echoToStderr: false) });
        var loop = new GameLoop(runtime, null);
        runtime.Scene.Load();
        // Stands in for the host's frame: input is begun before each tick.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                runtime.Input.BeginFrame();
                loop.Tick(1f / 60f);
            }
        }

        Frames(3);
        // A loop that was never paused must not send a release either.
        Assert.Empty(audio.Holds);
        runtime.Paused = true;
        Frames(5);
        // Five paused frames leave a single entry, so the hold is sent when the state changes and
        // not on every frame.
        Assert.Equal([true], audio.Holds);
        runtime.Paused = false;
        Frames(5);
        Assert.Equal([true, false], audio.Holds);
        // A pause of one frame must still give its own hold and release.
        runtime.Paused = true;
        Frames(1);
        runtime.Paused = false;
        Frames(1);
        Assert.Equal([true, false, true, false], audio.Holds);
    }
}
