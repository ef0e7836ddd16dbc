using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Race;

/// <summary>The run and stop flags the player and the computer runners share.</summary>
internal static class RunPose
{
    private static readonly string[] StopPoses = ["isStop1", "isStop2", "isStop3"];

    /// <summary>Runs, clearing every stop flag a halt raised.</summary>
    public static void Run(Animator anim)
    {
        anim.SetBool("isRun", true);
        anim.SetBool("isStop1", false);
        anim.SetBool("isStop2", false);
        anim.SetBool("isStop3", false);
    }

    /// <summary>Raises one of the three stop flags, drawn from the level's stream; earlier ones stay until the next run.</summary>
    public static void Stop(Animator anim, GameRandom random) => anim.SetBool(StopPoses[random.Range(0, 3)], true);
}
