/*
 * Adds progress, save count and runs to a JSON object the caller must already have open, taking
 * the values from the live GameManager and RunLog. A missing singleton leaves its section empty,
 * but the keys are still written. The call is not a pure read, since it flushes the run log.
 */
using System.Text.Json;

namespace Skyburst.Game.Core;

/// <summary>The game's own fields of the program's JSON report: the saved progress and the finished runs.</summary>
/// <remarks>The program writes its other sections (pools, ads, screenshots, leaderboard) through their own writers.</remarks>
public static class GameReport
{
    public static void Write(Utf8JsonWriter w)
    {
        var gm = GameManager.instance;
        w.WriteStartObject("progress");
        if (gm != null)
        {
            w.WriteBoolean("isGameStartedFirstTime", gm.isGameStartedFirstTime);
            w.WriteBoolean("isMusicOn", gm.isMusicOn);
            w.WriteNumber("hiScore", gm.hiScore);
            w.WriteBoolean("showRate", gm.showRate);
            w.WriteStartArray("skinUnlocked");
            foreach (var b in gm.skinUnlocked) w.WriteBooleanValue(b);
            w.WriteEndArray();
            w.WriteNumber("selectedSkin", gm.selectedSkin);
            w.WriteNumber("stars", gm.stars);
        }
        w.WriteEndObject();
        // Zero also when the game runs without a data folder, as there is then no store.
        w.WriteNumber("saves", gm?.Store?.SavesWritten ?? 0);

        // Must precede the loop: a run that is over but whose scene has not reloaded joins Runs
        // only here. During an unfinished run this discards its tally, and RunLog's next frame
        // begins a new one with launches at zero.
        RunLog.instance?.Flush();
        w.WriteStartArray("runs");
        if (RunLog.instance != null)
        {
            foreach (var r in RunLog.instance.Runs)
            {
                w.WriteStartObject();
                w.WriteNumber("score", r.score);
                w.WriteNumber("timePoints", r.timePoints);
                w.WriteNumber("stars", r.stars);
                w.WriteNumber("kills", r.kills);
                w.WriteNumber("seconds", r.seconds);
                w.WriteString("end", r.end);
                w.WriteNumber("startedAt", r.startedAt);
                w.WriteNumber("bullets", r.bullets);
                w.WriteNumber("missiles", r.missiles);
                w.WriteNumber("mines", r.mines);
                w.WriteNumber("pooled", r.pooled);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
    }
}
