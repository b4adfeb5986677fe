/*
 * Checks ContentLocator.Find, which takes the program's folder and an optional override and
 * returns the content folder, or null with the reason in problem. Make and Content build the
 * needed folder layouts under a temporary root, and Dispose removes it. What marks a folder as
 * content is the ManageVariablesContainer.json inside it, not its name.
 */
namespace Skyburst.Game.Tests.Startup;

public sealed class ContentLocatorTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the folder comes into being with the first Make, so Dispose
    /// checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyburst-locator-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Make(string relative)
    {
        var full = Path.Combine(_dir, relative);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>
    /// An empty JSON object is enough, as the search does not depend on what the record says.
    /// </summary>
    private void Content(string relative) => File.WriteAllText(Path.Combine(Make(relative), "ManageVariablesContainer.json"), "{}");

    [Theory]
    // The unpacked Linux and Windows folders: the content beside the program.
    [InlineData("game", "game/content", "game/content")]
    // The macOS bundle: the program in Contents/MacOS, the content in Contents/Resources.
    [InlineData("Skyburst.app/Contents/MacOS", "Skyburst.app/Contents/Resources/content", "Skyburst.app/Contents/Resources/content")]
    // A development build: the content at the top of the repository, far above bin/.
    [InlineData("src/Skyburst/bin/Debug/net10.0", "content", "content")]
    public void The_content_is_found_where_each_build_keeps_it(string program, string content, string expected)
    {
        Content(content);
        Assert.Equal(Path.Combine(_dir, expected), Skyburst.ContentLocator.Find(Make(program), null, out var problem));
        Assert.Equal("", problem);
    }

    [Fact]
    public void A_folder_without_the_configuration_record_is_not_the_content()
    {
        // The folder has the right name and place but lacks the record, so it must be passed over.
        Make("game/content");
        Assert.Null(Skyburst.ContentLocator.Find(Make("game"), null, out var problem));
        Assert.Contains("cannot find the content folder", problem);
    }

    [Fact]
    public void The_variable_wins_and_must_name_a_folder()
    {
        Content("game/content");
        // Has no record inside, yet wins over the valid game/content: an override only has to
        // exist. When it does not, Find returns null and does not fall back to that content.
        var own = Make("mine");
        Assert.Equal(own, Skyburst.ContentLocator.Find(Path.Combine(_dir, "game"), own, out _));
        Assert.Null(Skyburst.ContentLocator.Find(Path.Combine(_dir, "game"), Path.Combine(_dir, "missing"), out var problem));
        Assert.Contains("is not a folder", problem);
    }
}
