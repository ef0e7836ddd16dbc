using Tapfield.Flow;
using Tapfield.Scene;

namespace Tapfield.Tests.Support;

/// <summary>
/// The winning scripts of <see cref="LevelScripts"/> as a fresh start plays them: frames counted
/// from the start, the tap at 400 once loading is over, with --seed 1 and no adverts.
/// </summary>
public static class WinScripts
{
    /// <summary>The run over the scene's own template list.</summary>
    public static readonly LevelProgress Run = new(LevelTemplates.All().Length);

    /// <summary>Frames that leave every script time to reach its result.</summary>
    public const int Frames = 1800;

    private const int TapFrame = 400;

    public static string For(int template) => LevelScripts.Shifted(LevelScripts.Win(template), TapFrame - 1);

    /// <summary>Every template's script as <c>win0.txt</c>, <c>win1.txt</c> .. in the folder.</summary>
    public static void WriteAll(TempDir dir)
    {
        for (int t = 0; t < Run.TemplateCount; t++) File.WriteAllText(dir.File($"win{t}.txt"), For(t));
    }

    /// <summary>The seed a random run was told to replay in the variable, else a fresh one.</summary>
    public static int SeedFrom(string variable) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), System.Globalization.CultureInfo.InvariantCulture, out int s)
            ? s
            : Environment.TickCount;

    /// <summary>The template a saved level index plays.</summary>
    public static int TemplateOf(int savedLevel) => Run.TemplateOf(savedLevel);
}
