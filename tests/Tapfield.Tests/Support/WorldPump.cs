using System.Diagnostics;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Support;

public static class WorldPump
{
    /// <summary>Steps the world until <paramref name="done"/> holds, for what a background thread posts; gives up after a bound.</summary>
    public static void StepUntil(this World world, Func<bool> done, int boundMs = 15_000)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > boundMs) throw new TimeoutException($"Still waiting after {boundMs} ms.");
            world.Step();
            Thread.Sleep(1);
        }
    }
}
