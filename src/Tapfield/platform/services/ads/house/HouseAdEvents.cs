using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>
/// Raises an advert event subscriber by subscriber: one that throws is logged, and the others, and the
/// advert that raised it, carry on.
/// </summary>
internal static class HouseAdEvents
{
    public static void Raise(DebugLog log, Action? e)
    {
        if (e is null) return;
        foreach (var d in e.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception x) { Report(log, x); }
        }
    }

    public static void Raise<T1, T2>(DebugLog log, Action<T1, T2>? e, T1 a, T2 b)
    {
        if (e is null) return;
        foreach (var d in e.GetInvocationList())
        {
            try { ((Action<T1, T2>)d)(a, b); }
            catch (Exception x) { Report(log, x); }
        }
    }

    public static void Raise<T1, T2, T3>(DebugLog log, Action<T1, T2, T3>? e, T1 a, T2 b, T3 c)
    {
        if (e is null) return;
        foreach (var d in e.GetInvocationList())
        {
            try { ((Action<T1, T2, T3>)d)(a, b, c); }
            catch (Exception x) { Report(log, x); }
        }
    }

    private static void Report(DebugLog log, Exception x) => log.LogError($"Exception in an advert event handler: {x}");
}
