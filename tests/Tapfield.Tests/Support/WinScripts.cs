namespace Tapfield.Tests.Support;

/// <summary>
/// The winning scripts of <see cref="LevelScripts"/> as a fresh start plays them: frames counted
/// from the start, the tap at 400 once loading is over, with --seed 1 and no adverts.
/// </summary>
public static class WinScripts
{
    public const int TemplateCount = 6;

    /// <summary>Frames that leave every script time to reach its result.</summary>
    public const int Frames = 1800;

    private const int TapFrame = 400;

    public static string For(int template) => LevelScripts.Shifted(LevelScripts.Win(template), TapFrame - 1);

    /// <summary>The template a saved level index plays: past the last one the game folds back by five.</summary>
    public static int TemplateOf(int savedLevel)
    {
        while (savedLevel >= TemplateCount) savedLevel -= 5;
        return savedLevel;
    }
}
