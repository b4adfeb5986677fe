using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Services;

/// <summary>
/// The player's id on the leaderboard server: a random id made once per data folder and kept in <c>player-id</c>.
/// </summary>
/// <remarks>
/// The file is created new and never written again. One that is not an id (hand-edited, damaged) is kept as
/// <c>player-id.bad</c> and a new id is made, so the player goes on as a new player rather than not at all.
/// </remarks>
public static class PlayerIdentity
{
    public const string FileName = "player-id";

    public static Guid Load(string dataFolder, GameLog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget == null && info.Length <= 128
                && Guid.TryParse(File.ReadAllText(path).Trim(), out var id) && id != Guid.Empty)
                return id;
            if (info.Exists || info.LinkTarget != null)
            {
                File.Move(path, path + ".bad", overwrite: true);
                log.Warn("leaderboard: " + path + " does not hold a player id; kept it as " + path + ".bad and made a new one");
            }
            var made = Guid.NewGuid();
            Directory.CreateDirectory(dataFolder);
            using (var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(f))
                w.WriteLine(made.ToString("D"));
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The board still works for this session; the next start tries the file again.
            log.Warn("leaderboard: cannot keep the player id in " + path + " (" + e.Message + "); using one for this session only");
            return Guid.NewGuid();
        }
    }
}
