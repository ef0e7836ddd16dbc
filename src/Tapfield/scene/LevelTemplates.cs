using Tapfield.Flow;
using Tapfield.Levels.Candy;
using Tapfield.Levels.Duel;
using Tapfield.Levels.Glass;
using Tapfield.Levels.Marbles;
using Tapfield.Levels.Race;
using Tapfield.Levels.Tug;

namespace Tapfield.Scene;

/// <summary>The run's levels in play order; start-screen hints and level clips are keyed to these indexes.</summary>
public static class LevelTemplates
{
    public static LevelTemplate[] All() =>
    [
        new("race", RaceTemplate.Build, "Hold to run - freeze when she turns!"),
        new("candy", CandyTemplate.Build, "Hold on the candy until\nthe whole shape is carved"),
        new("tug", TugTemplate.Build, "Tap fast to fill the meter -\nit sinks when you stop"),
        new("marbles", MarblesTemplate.Build, "Roll exactly ONE of the five marbles\ninto the pink zone"),
        new("glass", GlassTemplate.Build, "Pick a side - one panel\nin each row breaks"),
        new("duel", DuelTemplate.Build, "Hold where you want to walk -\nreach the gate"),
    ];
}
