using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Tests.HouseAds;

/// <summary>A bare headless world at 60 frames a second and the finger and keys a player would use.</summary>
internal static class HouseAdKit
{
    public const string CloseControl = "btnCloseAd";

    public static World NewWorld(int seed = 1) => new(new FixedClock(1.0 / 60), seed);

    /// <summary>Frames of game time, rounded up: what a delay in seconds costs at 60 frames a second.</summary>
    public static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60 - 1e-3f);

    /// <summary>Steps until the condition holds; the frames it took.</summary>
    public static int StepUntil(World world, Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            world.Step();
        }
        Assert.Fail($"Still waiting after {maxFrames} frames.");
        return maxFrames;
    }

    public static Vector2 CentreOf(World world, string name)
    {
        var obj = world.Find(name);
        Assert.True(obj is not null, $"'{name}' is not on screen");
        return UiSystem.CentreOf(obj!) ?? throw new InvalidOperationException($"'{name}' has no rectangle");
    }

    public static void Press(World world, Vector2 p)
    {
        world.Input.QueueDown(p);
        world.Step();
    }

    public static void Release(World world, Vector2 p)
    {
        world.Input.QueueUp(p);
        world.Step();
    }

    public static void Click(World world, string name)
    {
        var p = CentreOf(world, name);
        Press(world, p);
        Release(world, p);
    }

    public static void Tap(World world, Vector2 p)
    {
        Press(world, p);
        Release(world, p);
    }

    public static void Escape(World world)
    {
        world.Input.QueueKey("Escape", true);
        world.Step();
        world.Input.QueueKey("Escape", false);
    }
}
