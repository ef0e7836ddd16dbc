using Tapfield.Flow;
using Tapfield.Levels.Candy;
using Tapfield.Levels.Duel;
using Tapfield.Levels.Glass;
using Tapfield.Levels.Marbles;
using Tapfield.Levels.Race;
using Tapfield.Levels.Tug;
using Tapfield.Platform.Input;

namespace Tapfield.Scene;

/// <summary>
/// The run's levels in play order, each with its rule, its loop and what it needs at the tap. The run
/// goes round the last five again after the last (<see cref="LevelProgress"/>), so a level added at
/// the end moves where that loop starts.
/// </summary>
public static class LevelTemplates
{
    public static LevelTemplate[] All() =>
    [
        // No loop of its own: the watcher's song and her shots are the race's sound.
        new("race", RaceTemplate.Build, "Hold to run - freeze when she turns!", Finger: FingerUse.Hold, OnTap: Watcher.StartOnTap),
        // The candy fills the middle: its rule goes above it, off the rim.
        new("candy", CandyTemplate.Build, "Hold on the candy until\nthe whole shape is carved", new StartPrompt(0.22f, 0.87f), FingerUse.Hold,
            Loop: static s => s.clock),
        new("tug", TugTemplate.Build, "Tap fast to fill the meter -\nit sinks when you stop", Finger: FingerUse.Taps, Loop: static s => s.bg_level3),
        // The launch line runs low across the floor: rule and prompt stand on the open floor above it.
        new("marbles", MarblesTemplate.Build, "Roll exactly ONE of the five marbles\ninto the pink zone", new StartPrompt(0.62f, 0.71f), FingerUse.Hold,
            Loop: static s => s.clock),
        new("glass", GlassTemplate.Build, "Pick a side - one panel\nin each row breaks", Loop: static s => s.bg_level4),
        new("duel", DuelTemplate.Build, "Hold where you want to walk -\nreach the gate", Finger: FingerUse.Hold),
    ];
}
