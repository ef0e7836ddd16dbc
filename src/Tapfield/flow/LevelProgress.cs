namespace Tapfield.Flow;

/// <summary>
/// The run's arithmetic over a list of templates: every template is played once, then the run goes
/// round the last <see cref="LoopLength"/> for ever. A saved index past the end (a finished template
/// list, or data from a build with more templates) folds back onto the loop, counting laps, and the
/// number a player sees keeps counting up through it.
/// </summary>
public readonly record struct LevelProgress(int TemplateCount)
{
    /// <summary>
    /// How many templates the loop goes round. Laps are counted in these, so a saved lap count and
    /// the number on the strip depend on it: a template added at the end moves the loop's start on by
    /// one instead of widening it.
    /// </summary>
    public const int LoopLength = 5;

    /// <summary>The first template the loop comes back to; those before it are played once.</summary>
    public int LoopStart => TemplateCount - LoopLength;

    /// <summary>With fewer templates than a loop's worth an index past the end plays nothing.</summary>
    public bool Loops => TemplateCount >= LoopLength;

    /// <summary>
    /// The template a saved index plays: a negative index (a hand-edited file) plays the first, one
    /// past the end folds back onto the loop; -1 when there is none.
    /// </summary>
    public int TemplateOf(long saved)
    {
        long level = Math.Max(0, saved);
        // In one step, so even the largest index lands at once.
        if (level >= TemplateCount && Loops) level = LoopStart + (level - LoopStart) % LoopLength;
        return level < TemplateCount ? (int)level : -1;
    }

    /// <summary>The laps a saved index past the end stands for, once folded back onto its template.</summary>
    public long LapsIn(long saved) => TemplateOf(saved) is var template and >= 0 && saved > template ? (saved - template) / LoopLength : 0;

    /// <summary>The level number a player sees for a saved index after that many laps.</summary>
    public static long ShownNumber(long saved, long laps) => saved + 1 + LoopLength * Math.Max(0, laps);
}
