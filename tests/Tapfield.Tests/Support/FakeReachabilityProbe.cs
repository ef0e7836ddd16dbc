using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Reachability;

namespace Tapfield.Tests.Support;

/// <summary>
/// Answers every check with <see cref="Result"/>, posted to the queue (a frame later); with
/// <see cref="Hold"/> set, answers only when <see cref="Release"/> is called.
/// </summary>
public sealed class FakeReachabilityProbe(MainThreadPosts mainThread, ProbeResult result = ProbeResult.Working) : IReachabilityProbe
{
    private readonly List<Action<ProbeResult>> held = [];

    public ProbeResult Result { get; set; } = result;

    public bool Hold { get; set; }

    public int Checks { get; private set; }

    public void Check(Action<ProbeResult> completion)
    {
        Checks++;
        if (Hold) held.Add(completion);
        else
        {
            var answer = Result;
            mainThread.Post(() => completion(answer));
        }
    }

    /// <summary>Posts the held answers with the current <see cref="Result"/>.</summary>
    public void Release()
    {
        var answer = Result;
        foreach (var c in held) mainThread.Post(() => c(answer));
        held.Clear();
    }
}
