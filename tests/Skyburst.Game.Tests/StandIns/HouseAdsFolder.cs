/*
 * Gives a test its own temporary folder of house-ad JSON files, filled on construction and by
 * Write, and deletes it on Dispose.
 */
namespace Skyburst.Game.Tests.StandIns;

/// <summary>A temporary content/ads folder with creatives written by the test.</summary>
internal sealed class HouseAdsFolder : IDisposable
{
    public HouseAdsFolder(int creatives = 2)
    {
        Path = Directory.CreateTempSubdirectory("skyburst-ads-").FullName;
        // The default of 2 writes ad0.json and ad1.json, with headlines "Headline 0" and "Headline
        // 1", which tests use to tell which creative was taken.
        for (var i = 0; i < creatives; i++) Write("ad" + i + ".json", Creative("Headline " + i, "Text of ad " + i, "plane" + i + ".png"));
    }

    public string Path { get; }

    /// <summary>
    /// The values are pasted in without escaping, so a quote or a backslash in an argument changes
    /// the JSON.
    /// </summary>
    public static string Creative(string headline, string text, string sprite, string background = "#102030", string accent = "#FFD650", string cta = "Fly now") =>
        "{ \"headline\": \"" + headline + "\", \"text\": \"" + text + "\", \"cta\": \"" + cta + "\", \"sprite\": \"" + sprite +
        "\", \"background\": \"" + background + "\", \"accent\": \"" + accent + "\" }";

    /// <summary>
    /// System.IO.Path is written in full because the Path property hides the class name here.
    /// </summary>
    public void Write(string name, string json) => File.WriteAllText(System.IO.Path.Combine(Path, name), json);

    public void Dispose()
    {
        // An IOException while deleting is swallowed, so a leftover folder does not fail a test
        // that passed.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
