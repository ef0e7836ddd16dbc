using Tapfield.Flow;
using Tapfield.Scene;

namespace Tapfield.Tests.Flow;

public class LevelProgressTests
{
    // Folding a saved index back must not change the number a player sees: the template it lands on,
    // plus the laps it stands for, reads as the index itself did.
    [Theory]
    [InlineData(6, 0, 0, 0)]
    [InlineData(6, 5, 5, 0)]                     // the last template, not yet past the end
    [InlineData(6, 6, 1, 1)]                     // one past the end: back to the loop's start
    [InlineData(6, 10, 5, 1)]
    [InlineData(6, 11, 1, 2)]
    [InlineData(6, 23, 3, 4)]
    [InlineData(6, int.MaxValue, 2, 429496729)]
    [InlineData(7, 7, 2, 1)]                     // a seventh template: the loop is still five wide, from the third
    [InlineData(7, 12, 2, 2)]
    [InlineData(5, 5, 0, 1)]                     // as few as a loop: it is the whole run
    [InlineData(5, 9, 4, 1)]
    public void An_index_folds_onto_its_template_and_its_laps_and_reads_the_same(int templates, long saved, int template, long laps)
    {
        var run = new LevelProgress(templates);
        Assert.Equal(template, run.TemplateOf(saved));
        Assert.Equal(laps, run.LapsIn(saved));
        Assert.Equal(LevelProgress.ShownNumber(saved, 0), LevelProgress.ShownNumber(template, laps));
        // A folded index stays where it is.
        Assert.Equal(template, run.TemplateOf(template));
        Assert.Equal(0, run.LapsIn(template));
    }

    [Theory]
    [InlineData(6, -1, 0)]                       // a hand-edited file plays the first
    [InlineData(6, long.MinValue, 0)]
    [InlineData(4, 4, -1)]                       // too few to loop: past the end plays nothing
    [InlineData(4, 3, 3)]
    [InlineData(0, 0, -1)]
    public void Below_the_first_and_past_a_list_too_short_to_loop(int templates, long saved, int template)
    {
        var run = new LevelProgress(templates);
        Assert.Equal(template, run.TemplateOf(saved));
        Assert.Equal(0, run.LapsIn(saved));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(4, 0, 5)]
    [InlineData(1, 1, 7)]
    [InlineData(4, 2, 15)]
    [InlineData(3, -2, 4)]                       // a hand-edited lap count adds nothing
    [InlineData(int.MaxValue, int.MaxValue, 12884901883)]
    public void The_shown_number_counts_on_by_the_loop_for_each_lap(long saved, long laps, long shown) =>
        Assert.Equal(shown, LevelProgress.ShownNumber(saved, laps));

    // Which levels come round again is a choice: a template added at the end moves the loop's start,
    // so adding one means saying here which levels the run now goes round.
    [Fact]
    public void The_run_goes_round_from_the_candy_to_the_duel()
    {
        var templates = LevelTemplates.All();
        var run = new LevelProgress(templates.Length);
        Assert.Equal(["candy", "tug", "marbles", "glass", "duel"], templates[run.LoopStart..].Select(t => t.Name));
    }
}
