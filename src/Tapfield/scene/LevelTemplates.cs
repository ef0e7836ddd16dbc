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
        new("race", RaceTemplate.Build),
        new("candy", CandyTemplate.Build),
        new("tug", TugTemplate.Build),
        new("marbles", MarblesTemplate.Build),
        new("glass", GlassTemplate.Build),
        new("duel", DuelTemplate.Build),
    ];
}
