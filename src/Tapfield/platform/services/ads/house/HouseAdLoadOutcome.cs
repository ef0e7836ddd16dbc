using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>How one load will end and when, drawn from the world's seeded random so a seed replays.</summary>
internal readonly record struct HouseAdLoadOutcome(float DelaySeconds, AdError? Error)
{
    public static HouseAdLoadOutcome Draw(GameRandom random, HouseAdSettings settings, bool useFillRate = true)
    {
        float lo = Math.Max(0f, Math.Min(settings.MinLoadSeconds, settings.MaxLoadSeconds));
        float hi = Math.Max(lo, Math.Max(settings.MinLoadSeconds, settings.MaxLoadSeconds));
        // Both draws always happen, so switching a setting does not shift the rest of the game's draws.
        float delay = random.Range(lo, hi);
        float roll = random.value;
        bool fills = !useFillRate || settings.FillRate >= 1f || roll < settings.FillRate;
        AdError? error =
            settings.Offline ? new AdError(AdError.NoNetwork, "No network connection.")
            : settings.NoFill ? new AdError(AdError.NoFill, "Adverts are switched off.")
            : !fills ? new AdError(AdError.NoFill, "No advert to show right now.")
            : null;
        return new HouseAdLoadOutcome(float.IsFinite(delay) ? delay : 0f, error);
    }
}
