/*
 * Plays generated tones through a real raylib audio device and checks how the backend counts,
 * replaces, pauses and ends its sounds. One fixture opens the device, writes a short and a long
 * tone, and lets a first sound finish; xUnit then hands that same instance to the tests. A test
 * gets the backend through a helper that skips it when the fixture recorded a problem. Since
 * device and log are shared, tests that count sounding voices first wait for silence, and
 * long-running voices are stopped in finally blocks. Tests that let time pass call Update
 * themselves, as no game loop runs here.
 */
using Raylib_cs;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Tests;

/// <summary>The audio device, opened once for the audio backend tests (it is one per process).</summary>
public sealed class AudioDevice : IDisposable
{
    public AudioDevice()
    {
        // Leaving early keeps Backend, Folder and both clips null, which is why they are nullable
        // and why WarmUp, Clip and Dispose check for it.
        Problem = SoundServer.Problem();
        if (Problem != null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var backend = RaylibAudioBackend.Create(mute: false, Log);
        // Create can hand back something other than the raylib backend; that counts as no device,
        // so after construction exactly one of Backend and Problem is set.
        if (backend is RaylibAudioBackend real) Backend = real;
        else Problem = "the audio device did not open";
        // The folder must exist before the clips, as Clip returns null without it.
        Folder = new TempFolder("audio-clips");
        // 0.1 s is short enough for a test to wait out; the 2 s clip outlasts the checks made
        // right after starting it.
        Short = Clip("short.wav", 0.1f);
        Long = Clip("long.wav", 2f);
        WarmUp();
    }

    // A sound server's first stream may take a couple of seconds to start moving (a null sink buffers two seconds):
    // the tests measure voices in the steady state after that.
    private void WarmUp()
    {
        if (Backend == null || Short == null) return;
        Backend.PlayOneShot(Short, 0.1f, 1f);
        // Gives up after 10 s without recording a problem, so a slow server delays the tests but
        // does not skip them.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Backend.SoundingCount > 0 && DateTime.UtcNow < deadline) Thread.Sleep(20);
    }

    /// <summary>
    /// Lines are kept so that a test can count what the backend logged.
    /// </summary>
    public GameLog Log { get; } = new(null, echoToStderr: false, keepLines: true);
    public RaylibAudioBackend? Backend { get; }
    public string? Problem { get; }
    public TempFolder? Folder { get; }
    public AudioClip? Short { get; }
    public AudioClip? Long { get; }

    private AudioClip? Clip(string name, float seconds)
    {
        if (Folder == null) return null;
        var path = Folder.File(name);
        SoundServer.WriteTone(path, seconds);
        return new AudioClip(name, path, seconds);
    }

    public void Dispose()
    {
        // The backend goes first, while the clip files it plays from still exist.
        Backend?.Dispose();
        Folder?.Dispose();
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other test of it adds voices
/// while one is counting.
/// </summary>
[CollectionDefinition(Name)]
public sealed class AudioCollection : ICollectionFixture<AudioDevice>
{
    public const string Name = "audio device";
}

/// <summary>Voices through raylib: overlapping one-shots, stoppable voices, loops, and clips that will not load.</summary>
[Collection(AudioCollection.Name)]
public sealed class RaylibAudioBackendTests
{
    private readonly AudioDevice _device;
    private readonly ITestOutputHelper _output;

    public RaylibAudioBackendTests(AudioDevice device, ITestOutputHelper output)
    {
        _device = device;
        _output = output;
    }

    private RaylibAudioBackend Backend()
    {
        if (_device.Problem != null) MachineLacks.Skip("an audio device", _device.Problem);
        // Backend is null only when Problem is set, and that case has been skipped above.
        return _device.Backend!;
    }

    // Each test starts from silence: voices of an earlier test must not count here.
    private static void WaitForSilence(RaylibAudioBackend backend)
    {
        // The slowest one-shot here, 2 s at pitch 0.7, lasts about 2.9 s, so 5 s lets it run out.
        // Past the deadline the method returns without failing, and the test's own count then
        // shows what is left.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (backend.SoundingCount > 0 && DateTime.UtcNow < deadline)
        {
            backend.Update(0f);
            Thread.Sleep(20);
        }
    }

    [SkippableFact]
    public void One_shots_of_one_clip_overlap()
    {
        var b = Backend();
        WaitForSilence(b);
        b.PlayOneShot(_device.Long!, 0.5f, 1f);
        // Even the fastest copy, 2 s at pitch 1.5, sounds for about 1.3 s, so the three still
        // overlap when counted.
        b.PlayOneShot(_device.Long!, 0.5f, 1.5f);
        b.PlayOneShot(_device.Long!, 0.5f, 0.7f);
        Assert.Equal(3, b.SoundingCount);
    }

    [SkippableFact]
    public void More_one_shots_than_the_pool_holds_replace_the_oldest()
    {
        var b = Backend();
        WaitForSilence(b);
        // 40 has to stay above MaxAliasesPerClip: with a larger pool nothing would be replaced and
        // the equality below would fail.
        for (var i = 0; i < 40; i++) b.PlayOneShot(_device.Long!, 0.2f, 1f);
        Assert.Equal(RaylibAudioBackend.MaxAliasesPerClip, b.SoundingCount);
    }

    [SkippableFact]
    public void A_voice_plays_until_stopped_and_one_shots_never_take_it()
    {
        var b = Backend();
        WaitForSilence(b);
        var voice = b.StartVoice(_device.Long!, loop: false, volume: 0.3f, pitch: 1f);
        try
        {
            Assert.True(voice >= 0);
            // Enough one-shots of the voice's own clip to overflow the pool, so taking the oldest
            // sound would hit the voice if the two were not kept apart.
            for (var i = 0; i < 40; i++) b.PlayOneShot(_device.Long!, 0.1f, 1f);
            Assert.True(b.IsVoicePlaying(voice));
        }
        finally
        {
            b.StopVoice(voice);
        }
        Assert.False(b.IsVoicePlaying(voice));
    }

    [SkippableFact]
    public void A_voice_ends_with_its_clip_and_a_loop_does_not()
    {
        var b = Backend();
        WaitForSilence(b);
        var once = b.StartVoice(_device.Short!, loop: false, volume: 0.3f, pitch: 1f);
        var loop = b.StartVoice(_device.Short!, loop: true, volume: 0.3f, pitch: 1.2f);
        try
        {
            Assert.True(once >= 0 && loop >= 0 && once != loop);
            // 1.5 s is fifteen times the clip's length, while the loop at pitch 1.2 takes about
            // 0.08 s a pass and so must wrap many times.
            var deadline = DateTime.UtcNow.AddSeconds(1.5);
            while (DateTime.UtcNow < deadline)
            {
                b.Update(0.02f);
                Thread.Sleep(20);
            }
            Assert.False(b.IsVoicePlaying(once), "a 0.1 s voice still plays after 1.5 s");
            Assert.True(b.IsVoicePlaying(loop), "the loop stopped at the end of its clip");
            // An extreme pitch and NaN values only have to be accepted without an exception; the
            // loop must still stop normally afterwards.
            b.SetVoicePitch(loop, 50f);
            b.SetVoicePitch(loop, float.NaN);
            b.SetVoiceVolume(loop, float.NaN);
        }
        finally
        {
            b.StopVoice(loop);
        }
        Assert.False(b.IsVoicePlaying(loop));
    }

    // Paused, the game's loops and voices stand still (an unfed stream would repeat its last stretch) and go on after;
    // the pause card's own click still sounds.
    [SkippableFact]
    public void A_pause_holds_the_voices_and_lets_new_sounds_play()
    {
        var b = Backend();
        WaitForSilence(b);
        var loop = b.StartVoice(_device.Short!, loop: true, volume: 0.3f, pitch: 1f);
        var once = b.StartVoice(_device.Long!, loop: false, volume: 0.3f, pitch: 1f);
        try
        {
            b.Update(0.02f);
            Assert.Equal(2, b.SoundingCount);
            b.SetPaused(true);
            // A held voice leaves SoundingCount but still counts as playing, so the two queries
            // differ during a pause.
            Assert.Equal(0, b.SoundingCount);
            Assert.True(b.IsVoicePlaying(loop) && b.IsVoicePlaying(once), "a held voice reports it has ended");
            b.PlayOneShot(_device.Short!, 0.3f, 1f);
            Assert.Equal(1, b.SoundingCount);
            // Pausing is a state and not a counter: after two calls with true, a single false must
            // resume the voices.
            b.SetPaused(true);

            b.SetPaused(false);
            b.Update(0.02f);
            // The 0.1 s click may still be sounding beside the two voices, so the count can be 2
            // or 3.
            Assert.True(b.SoundingCount >= 2, "the held voices did not go on: " + b.SoundingCount + " sounding");
            Assert.True(b.IsVoicePlaying(loop) && b.IsVoicePlaying(once));
        }
        finally
        {
            b.StopVoice(loop);
            b.StopVoice(once);
        }
    }

    // A source keeps the number of a voice that ended on its own; the voice started next by another source must be out
    // of its reach, or an engine sound stopping would silence the click that took its place.
    [SkippableFact]
    public void The_number_of_a_voice_that_ended_never_reaches_a_later_voice()
    {
        var b = Backend();
        WaitForSilence(b);
        var ended = b.StartVoice(_device.Short!, loop: false, volume: 0.3f, pitch: 1f);
        Assert.True(ended >= 0);
        var deadline = DateTime.UtcNow.AddSeconds(3);
        while (b.IsVoicePlaying(ended) && DateTime.UtcNow < deadline)
        {
            b.Update(0.02f);
            Thread.Sleep(20);
        }
        b.Update(0.02f);
        Assert.False(b.IsVoicePlaying(ended), "a 0.1 s voice still plays after 3 s");

        // One plain voice and one loop are started, so a reused number would be caught in either
        // kind.
        var later = b.StartVoice(_device.Long!, loop: false, volume: 0.3f, pitch: 1f);
        var loop = b.StartVoice(_device.Long!, loop: true, volume: 0.3f, pitch: 1f);
        try
        {
            Assert.True(later >= 0 && loop >= 0);
            Assert.NotEqual(ended, later);
            Assert.NotEqual(ended, loop);
            Assert.False(b.IsVoicePlaying(ended));
            b.SetVoicePitch(ended, 2f);
            b.SetVoiceVolume(ended, 0f);
            b.StopVoice(ended);
            Assert.True(b.IsVoicePlaying(later), "stopping the ended voice stopped the one started after it");
            Assert.True(b.IsVoicePlaying(loop));
        }
        finally
        {
            b.StopVoice(later);
            b.StopVoice(loop);
        }
        Assert.False(b.IsVoicePlaying(later));
        Assert.False(b.IsVoicePlaying(loop));
    }

    [SkippableFact]
    public void A_clip_that_will_not_load_stays_quiet_and_is_logged_once()
    {
        var b = Backend();
        var missing = new AudioClip("missing.wav", _device.Folder!.File("missing.wav"), 1f);
        // The log is shared with the other tests, so only the growth is compared: three failed
        // attempts, two as voices and one as a one-shot, add one line.
        var before = _device.Log.Lines.Count;
        Assert.Equal(-1, b.StartVoice(missing, loop: false, volume: 1f, pitch: 1f));
        Assert.Equal(-1, b.StartVoice(missing, loop: true, volume: 1f, pitch: 1f));
        b.PlayOneShot(missing, 1f, 1f);
        // -1, the result of a failed start, can be passed back as a voice number and reads as not
        // playing.
        Assert.False(b.IsVoicePlaying(-1));
        Assert.Equal(before + 1, _device.Log.Lines.Count);
    }

    [SkippableFact]
    public void Unknown_voices_are_ignored()
    {
        var b = Backend();
        Assert.False(b.IsVoicePlaying(12345));
        // These three calls pass by returning without an exception.
        b.StopVoice(-7);
        b.SetVoicePitch(9999, 1f);
        b.SetVoiceVolume(9999, 1f);
        Assert.False(b.IsVoicePlaying(-7));
    }
}
