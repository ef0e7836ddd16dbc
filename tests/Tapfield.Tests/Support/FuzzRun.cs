/*
 * Plays one seeded input script through the headless host and checks the game's rules after every
 * step. The seed also picks the saved level, written to the data folder before the host is built.
 * Each frame is tested for logged exceptions, for exactly one main screen, for leftover level
 * objects at a result and for legal changes of the saved level; the first breach ends the run with
 * a message naming the frame.
 */
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Services.Urls;
using Tapfield.Scene;

namespace Tapfield.Tests.Support;

/// <summary>
/// One random session as the executable runs it with --headless --seed --input, watched frame by
/// frame: what it breaks is returned as text, null when it held.
/// </summary>
public static class FuzzRun
{
    public const int LevelCount = 6;

    /// <summary>
    /// The unsigned cast keeps negative seeds in 0 to 5: -1 becomes 4294967295, which gives level
    /// 3, where a signed remainder would give -1.
    /// </summary>
    public static int LevelOf(int seed) => (int)((uint)seed % LevelCount);

    public static string? Check(int seed, string dataDir, string scriptFile, out int results)
    {
        results = 0;
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {LevelOf(seed)}}}");
        var errors = new List<string>();
        var options = new GameOptions { DataDir = dataDir, Seed = seed, Headless = true, InputFile = scriptFile };
        try
        {
            using var host = new HeadlessHost(options, new TapfieldGame(), w =>
            {
                // The rate button would start a browser.
                w.Services.Set<IUrlOpener>(new FakeUrlOpener());
                // Exceptions the game catches and logs never reach the catch below, so they are
                // collected from the log instead.
                w.Log.AddSink(e =>
                {
                    if (e.Level == LogLevel.Error && e.Message.StartsWith("Exception in", StringComparison.Ordinal))
                        errors.Add(e.Message);
                });
            });
            var prefs = host.Session.Prefs;
            int saved = prefs.GetInt(SavedProgress.LEVEL_KEY_INDEX);
            bool started = false, inResult = false;
            // Steps still played after the script's last input, so its late effects are checked
            // too.
            int tail = 120;
            // Quit in the pause menu ends the run there, as it ends the executable's.
            while (tail > 0 && !host.Session.Stop.Requested)
            {
                host.Step();
                if (host.Session.ScriptFinished) tail--;
                int frame = host.World.frameCount;
                if (errors.Count > 0) return $"frame {frame}: {errors[0]}";

                var hub = LevelFlow.In(host.World)!;
                bool start = Shown(hub.startScreen), inGame = Shown(hub.countdown), win = Shown(hub.winScreen), lose = Shown(hub.loseScreen);
                // Latches once the start screen has shown; until then, frames with no main screen
                // are allowed.
                started |= start;
                int shown = (start ? 1 : 0) + (inGame ? 1 : 0) + (win ? 1 : 0) + (lose ? 1 : 0);
                if (started && shown != 1)
                    return $"frame {frame}: {shown} main screens shown (start {start}, in game {inGame}, win {win}, lose {lose})";

                bool result = win || lose;
                // Counts only the frame a result appears, not each frame it stays up.
                if (result && !inResult)
                {
                    results++;
                    if (hub.listLevelObject.Count != 0)
                        return $"frame {frame}: {hub.listLevelObject.Count} level objects left at the {(win ? "win" : "lose")} screen";
                }
                inResult = result;

                int now = prefs.GetInt(SavedProgress.LEVEL_KEY_INDEX);
                // A level may go up by one or wrap from the last to the first: with six levels, 5
                // to 0 is -5.
                if (now != saved && now - saved is not (1 or -5))
                    return $"frame {frame}: saved level went from {saved} to {now}";
                saved = now;
            }
        }
        catch (Exception e)
        {
            return $"unhandled {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        }
        return null;
    }

    /// <summary>
    /// An object counts as shown only when its parents are active as well.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;
}
