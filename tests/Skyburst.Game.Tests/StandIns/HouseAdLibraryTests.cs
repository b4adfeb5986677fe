/*
 * Checks how HouseAdLibrary turns a folder of JSON files into creatives, and what it reports when
 * it gets none. Most tests write files into a temporary HouseAdsFolder, call Load on its path and
 * look at the two halves of the result, Creatives and Error. One test instead runs Read over the
 * creatives in the repository, which FindContent locates by walking up from the folder the tests
 * run in. A file with a problem is left out, and its problem reaches Error only when no usable
 * creative remains.
 */
using Skyburst.Engine.Rendering;
using Skyburst.Game.Services;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Tests.StandIns;

/// <summary>The creatives of content/ads: what is a usable house ad, and what the SDK says when none is.</summary>
[Collection("house ad library, beside the scenes")]
public sealed class HouseAdLibraryTests
{
    [Fact]
    public void Creatives_are_read_in_name_order_with_their_colours()
    {
        // Zero creatives, because the default would add two of its own to the folder and to the
        // result.
        using var f = new HouseAdsFolder(0);
        f.Write("b.json", HouseAdsFolder.Creative("Second", "Two", "plane2.png", "#0A0B0C", "#FFFFFF"));
        // Written after b.json on purpose: the expected order a, b can then only come from the
        // names, not from the order of writing.
        f.Write("a.json", HouseAdsFolder.Creative("First", "One", "plane1.png", "#102030", "#FFD650"));
        f.Write("notes.txt", "not a creative");

        var r = HouseAdLibrary.Load(f.Path);

        Assert.Null(r.Error);
        // The Id is the file name without its extension. notes.txt gives neither a creative nor an
        // error.
        Assert.Equal(new[] { "a", "b" }, r.Creatives.Select(c => c.Id));
        var a = r.Creatives[0];
        Assert.Equal(("First", "One", "Fly now", "plane1.png"), (a.Headline, a.Text, a.CallToAction, a.Sprite));
        Assert.Equal(new Color32(0x10, 0x20, 0x30), a.Background);
        Assert.Equal(new Color32(0xFF, 0xD6, 0x50), a.Accent);
    }

    [Fact]
    public void The_shipped_creatives_are_all_usable_and_name_existing_sprites()
    {
        var content = FindContent();
        var files = Directory.GetFiles(Path.Combine(content, "ads"), "*.json");
        // Without this check an empty folder would pass, since the loop below would have nothing
        // to look at.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // Read returns null for an unusable file and puts the reason in problem, which the
            // next assertion prints beside the file name.
            var c = HouseAdLibrary.Read(file, out var problem);
            Assert.True(c != null, Path.GetFileName(file) + ": " + problem);
            Assert.True(File.Exists(Path.Combine(content, "sprites", c!.Sprite)), c.Sprite + " is not in content/sprites");
        }
    }

    [Theory]
    [InlineData("{ \"text\": \"t\", \"sprite\": \"a.png\", \"background\": \"#000000\", \"accent\": \"#FFFFFF\" }", "\"headline\" is missing")]
    [InlineData("{ \"headline\": \"  \", \"text\": \"t\", \"sprite\": \"a.png\", \"background\": \"#000000\", \"accent\": \"#FFFFFF\" }", "\"headline\" is empty")]
    [InlineData("{ \"headline\": \"h\", \"text\": \"t\", \"sprite\": \"a.png\", \"background\": \"red\", \"accent\": \"#FFFFFF\" }", "\"background\" must be a colour")]
    [InlineData("{ \"headline\": \"h\", \"text\": \"t\", \"sprite\": \"../secret.png\", \"background\": \"#000000\", \"accent\": \"#FFFFFF\" }", "\"sprite\" must be the file name of a PNG")]
    [InlineData("{ \"headline\": \"h\", \"text\": \"t\", \"sprite\": \"a.gif\", \"background\": \"#000000\", \"accent\": \"#FFFFFF\" }", "\"sprite\" must be the file name of a PNG")]
    [InlineData("{ \"headline\": 7, \"text\": \"t\", \"sprite\": \"a.png\", \"background\": \"#000000\", \"accent\": \"#FFFFFF\" }", "\"headline\" must be a text")]
    [InlineData("{ \"headline\": \"h\\u0007\", \"text\": \"t\", \"sprite\": \"a.png\", \"background\": \"#000000\", \"accent\": \"#FFFFFF\" }", "control character")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ \"headline\": ", "not valid JSON")]
    public void An_unusable_file_is_skipped_and_named(string json, string problem)
    {
        using var f = new HouseAdsFolder(0);
        f.Write("bad.json", json);
        var r = HouseAdLibrary.Load(f.Path);
        Assert.Empty(r.Creatives);
        Assert.Contains("bad.json: ", r.Error);
        Assert.Contains(problem, r.Error);

        // bad.json is still in the folder for the second Load. Error is null all the same, because
        // one usable creative is enough.
        f.Write("good.json", HouseAdsFolder.Creative("Fine", "ok", "a.png"));
        var again = HouseAdLibrary.Load(f.Path);
        Assert.Null(again.Error);
        Assert.Equal("good", again.Creatives.Single().Id);
    }

    [Fact]
    public void A_text_longer_than_a_panel_holds_is_refused()
    {
        using var f = new HouseAdsFolder(0);
        // One character over the limit, so the first length past the boundary is the one tested.
        f.Write("long.json", HouseAdsFolder.Creative(new string('h', HouseAdLibrary.MaxHeadline + 1), "t", "a.png"));
        Assert.Contains("longer than " + HouseAdLibrary.MaxHeadline, HouseAdLibrary.Load(f.Path).Error);
    }

    [Fact]
    public void An_empty_or_missing_folder_gives_a_message()
    {
        using var f = new HouseAdsFolder(0);
        Assert.Contains("no house ads", HouseAdLibrary.Load(f.Path).Error);
        // A missing folder is reported through Error like an empty one, with its own wording. Load
        // does not throw for it.
        Assert.Contains("cannot read the house ads", HouseAdLibrary.Load(Path.Combine(f.Path, "missing")).Error);
        Assert.NotNull(HouseAdLibrary.Load(null).Error);
    }

    internal static string FindContent()
    {
        // Climbs from the build output to the root, where Parent is null and the loop ends. A
        // folder named content counts only if it holds ads, so one without it is passed over and
        // the climb goes on.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "ads"))) return candidate;
        }
        throw new InvalidOperationException("no content/ads above " + AppContext.BaseDirectory);
    }
}
