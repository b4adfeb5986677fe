using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Tests;

public sealed class DesktopSettingsTests
{
    private static GameLog Log() => new(null, echoToStderr: false, keepLines: true);

    [Fact]
    public void No_file_gives_the_defaults_quietly()
    {
        using var folder = new TempFolder("settings-none");
        var log = Log();
        var s = DesktopSettings.Load(folder.Path, log);
        Assert.Equal((540, 900), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(KeyMap.DefaultNames.ToList(), s.Keys);
        Assert.False(s.LoadedFromBadFile);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void What_is_saved_is_read_back()
    {
        using var folder = new TempFolder("settings-roundtrip");
        var log = Log();
        var s = new DesktopSettings { WindowWidth = 777, WindowHeight = 666 };
        s.SetKey("fire", "J");
        s.SetKey("B", "K");
        Assert.True(s.Save(folder.Path, log));
        var back = DesktopSettings.Load(folder.Path, log);
        Assert.Equal((777, 666), (back.WindowWidth, back.WindowHeight));
        Assert.Equal(s.Keys, back.Keys);
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(folder.File(DesktopSettings.FileName))!, "*.tmp"));
    }

    [Fact]
    public void A_partial_file_keeps_the_defaults_for_what_it_leaves_out()
    {
        var s = DesktopSettings.Parse("{ \"keys\": { \"fire\": \"J\" } }", "test", Log());
        Assert.Equal((540, 900), (s.WindowWidth, s.WindowHeight));
        Assert.Contains(new KeyValuePair<string, string>("fire", "J"), s.Keys);
        Assert.Contains(new KeyValuePair<string, string>("missile", "M"), s.Keys);
        Assert.DoesNotContain(new KeyValuePair<string, string>("fire", "Space"), s.Keys);
    }

    [Fact]
    public void Comments_and_trailing_commas_written_by_hand_are_accepted()
    {
        var log = Log();
        var s = DesktopSettings.Parse("{ // mine\n \"window\": { \"width\": 600, \"height\": 800, }, }", "test", log);
        Assert.Equal((600, 800), (s.WindowWidth, s.WindowHeight));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"window\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{ \"window\": 5 }")]
    [InlineData("{ \"window\": { \"width\": \"wide\" } }")]
    [InlineData("{ \"window\": { \"width\": 12.5 } }")]
    [InlineData("{ \"window\": { \"width\": -3 } }")]
    [InlineData("{ \"window\": { \"height\": 99999999 } }")]
    [InlineData("{ \"keys\": [\"Space\"] }")]
    [InlineData("{ \"keys\": { \"fire\": 32 } }")]
    public void A_malformed_file_gives_the_defaults_and_one_log_line(string json)
    {
        var log = Log();
        var s = DesktopSettings.Parse(json, "settings.json", log);
        Assert.Equal((540, 900), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(KeyMap.DefaultNames.ToList(), s.Keys);
        Assert.True(s.LoadedFromBadFile);
        var line = Assert.Single(log.Lines);
        Assert.Contains("settings.json", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Saving_over_a_malformed_file_keeps_it_aside_once()
    {
        using var folder = new TempFolder("settings-bad");
        var path = folder.File(DesktopSettings.FileName);
        File.WriteAllText(path, "{ broken");
        var log = Log();
        var s = DesktopSettings.Load(folder.Path, log);
        Assert.True(s.LoadedFromBadFile);
        Assert.True(s.Save(folder.Path, log));
        Assert.Equal("{ broken", File.ReadAllText(path + ".bad"));
        Assert.False(DesktopSettings.Load(folder.Path, log).LoadedFromBadFile);

        File.WriteAllText(path + ".bad", "older");
        Assert.True(s.Save(folder.Path, log));
        Assert.Equal("older", File.ReadAllText(path + ".bad"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_not_thrown()
    {
        using var folder = new TempFolder("settings-blocked");
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var log = Log();
        Assert.False(new DesktopSettings().Save(blocker, log));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written()
    {
        var log = Log();
        Assert.False(new DesktopSettings().Save(null, log));
        Assert.Equal(540, DesktopSettings.Load(null, log).WindowWidth);
    }
}
