namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>Whether a PulseAudio server answers here (CI starts one; a developer's desktop usually has one).</summary>
public static class SoundServer
{
    public static string? Problem()
    {
        if (Tool.Find("pactl") == null) return "pactl is not installed (apt-get install pulseaudio-utils)";
        var info = Tool.Run("pactl", ["info"], timeoutMs: 10_000);
        return info.Ok ? null : "no sound server answers (pactl info: " + info.Error.Trim() + ")";
    }

    /// <summary>Goes on when a server answers; otherwise the test is skipped with the reason (failed on CI).</summary>
    public static void Require()
    {
        var problem = Problem();
        if (problem != null) MachineLacks.Skip("a sound server for the audio tests", problem);
    }

    /// <summary>A mono 16-bit sine tone as a WAV file.</summary>
    public static void WriteTone(string path, float seconds, int rate = 44100, float hz = 440f)
    {
        var samples = (int)(seconds * rate);
        using var f = new BinaryWriter(File.Create(path));
        f.Write("RIFF"u8);
        f.Write(36 + samples * 2);
        f.Write("WAVEfmt "u8);
        f.Write(16);
        f.Write((short)1);
        f.Write((short)1);
        f.Write(rate);
        f.Write(rate * 2);
        f.Write((short)2);
        f.Write((short)16);
        f.Write("data"u8);
        f.Write(samples * 2);
        for (var i = 0; i < samples; i++) f.Write((short)(MathF.Sin(i * hz * MathF.Tau / rate) * 8000));
    }
}
