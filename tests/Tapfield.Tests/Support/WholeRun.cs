namespace Tapfield.Tests.Support;

/// <summary>Every level won one after another in the headless host, written down as the executable's input script.</summary>
public static class WholeRun
{
    /// <returns>The frames the session ran and the analytics lines it wrote.</returns>
    public static (int Frames, string[] Analytics) Record(int seed, string scriptFile)
    {
        using var p = new Playthrough(seed, recordFile: scriptFile);
        int last = WinScripts.Run.TemplateCount - 1;
        for (int level = 0; level <= last; level++)
        {
            Assert.Equal("win", p.PlayToResult(LevelScripts.Win(level)));
            if (level == 0) p.Press("btnRateClose");
            if (level == last) break;
            p.Press("btnNextLevel");
            p.CloseAdvertIfAny(300);
        }
        p.Step(60);
        int frames = p.Game.World.frameCount;
        p.Finish();
        return (frames, File.ReadAllLines(Path.Combine(p.Data.Path, "analytics.jsonl")));
    }
}
