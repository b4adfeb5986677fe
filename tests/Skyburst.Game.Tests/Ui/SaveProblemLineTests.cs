using Skyburst.Game.Core;
using Skyburst.Game.Tests.Services;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The main menu's line that says progress cannot be saved: shown while it cannot, with the reason, never otherwise.</summary>
public sealed class SaveProblemLineTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_says_progress_cannot_be_saved_only_when_the_save_is_left_alone(bool unopenable)
    {
        var folder = Directory.CreateTempSubdirectory("skyburst-save-line-").FullName;
        try
        {
            // A folder where the save file should be: the game cannot open it, so it leaves it and plays without saving.
            if (unopenable) Directory.CreateDirectory(Path.Combine(folder, SaveFileStore.FileName));
            using var h = new ServicesHarness(dataFolder: folder);
            h.Tick(2);
            var lines = h.Gui.saveProblemText;
            Assert.Equal(2, lines.Length);
            Assert.Equal(unopenable, lines[0].IsActive);
            if (unopenable)
            {
                // The whole of it, wrapped to fit across the canvas.
                Assert.Equal(h.Gm.Store!.SaveProblem, string.Join(" ", lines.Where(l => l.IsActive).Select(l => l.Text)));
                Assert.All(lines, l => Assert.True(l.Text.Length <= GuiManager.SaveProblemLineLength, l.Text));
                Assert.StartsWith("Progress cannot be saved: GameInfo.dat cannot be read (it is a folder", lines[0].Text + " " + lines[1].Text, StringComparison.Ordinal);
            }
            else
            {
                Assert.All(lines, l => Assert.False(l.IsActive));
            }

            // A run and back: still said, and still nothing written in the folder's place.
            h.StartRun();
            h.EndRun(30);
            h.Home();
            Assert.Equal(unopenable, h.Gui.saveProblemText[0].IsActive);
            Assert.Equal(unopenable, Directory.Exists(Path.Combine(folder, SaveFileStore.FileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
