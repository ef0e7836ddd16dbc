namespace Tapfield.Tests.Support;

/// <summary>Levels won one after another in the headless host, written down as the executable's input script.</summary>
public static class WholeRun
{
    /// <summary>The seed of the recorded sessions (bench/startup replays the whole one with it).</summary>
    public const int Seed = 21;

    /// <summary>
    /// Plays the saved levels <paramref name="from"/> to <paramref name="to"/> - 1 in one session, from a
    /// data folder whose progress stands at <paramref name="from"/> (see <see cref="SaveLevel"/>); by
    /// default every level from a fresh install.
    /// </summary>
    /// <returns>The frames the session ran and the analytics lines it wrote.</returns>
    public static (int Frames, string[] Analytics) Record(int seed, string scriptFile, int from = 0, int? to = null)
    {
        int end = to ?? WinScripts.Run.TemplateCount;
        using var p = new Playthrough(seed, recordFile: scriptFile, prepare: d => SaveLevel(d, from));
        for (int level = from; level < end; level++)
        {
            Assert.Equal("win", p.PlayToResult(LevelScripts.Win(level)));
            if (level == 0) p.Press("btnRateClose");
            if (level == end - 1) break;
            p.Press("btnNextLevel");
            p.CloseAdvertIfAny(300);
        }
        p.Step(60);
        int frames = p.Game.World.frameCount;
        p.Finish();
        return (frames, File.ReadAllLines(Path.Combine(p.Data.Path, "analytics.jsonl")));
    }

    /// <summary>Puts the progress of a data folder at the level; a fresh install (no file) for level 0.</summary>
    public static void SaveLevel(string dataDir, int level)
    {
        if (level > 0) File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {level}}}");
    }
}
