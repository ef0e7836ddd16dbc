namespace Tapfield.Tests.Support;

/// <summary>The six levels won one after another in the headless host, written down as the executable's input script.</summary>
public static class WholeRun
{
    /// <returns>The frames the session ran and the analytics lines it wrote.</returns>
    public static (int Frames, string[] Analytics) Record(int seed, string scriptFile)
    {
        using var p = new Playthrough(seed, recordFile: scriptFile);
        for (int level = 0; level < 6; level++)
        {
            Assert.Equal("win", p.PlayToResult(LevelScripts.Win(level)));
            if (level == 0) p.Press("btnRateClose");
            if (level == 5) break;
            p.Press("btnNextLevel");
            p.CloseAdvertIfAny(300);
        }
        p.Step(60);
        int frames = p.Game.World.frameCount;
        p.Finish();
        return (frames, File.ReadAllLines(Path.Combine(p.Data.Path, "analytics.jsonl")));
    }
}
