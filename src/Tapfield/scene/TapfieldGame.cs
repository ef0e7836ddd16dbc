using System.Text.Json;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Services.Ads;
using Tapfield.Platform.Services.Ads.House;
using Tapfield.Platform.UI;
using Finger = Tapfield.Platform.Input.FingerUse;

namespace Tapfield.Scene;

/// <summary>The game as the hosts see it: the main scene and the report's game fields.</summary>
public sealed class TapfieldGame : IGame
{
    public void Build(World world, GameOptions options)
    {
        ServiceWiring.Register(world, options);
        MainScene.Build(world, options);
    }

    public void BuildMenu(World menu) => MenuLayout.Build(menu);

    public string StartControl => "btnTap";

    public void Shutdown(World world) => ServiceWiring.DisposeAll(world);

    private static bool Shown(Component? screen) => screen is not null && screen.gameObject.activeInHierarchy;

    public FramePart PartOf(World world)
    {
        var services = world.Services;
        if (services.Get<IAdMediation>() is HouseAdMediation { IsShowingFullScreen: true }
            || services.Get<IAppOpenAdService>() is { IsShowingAd: true })
            return FramePart.Advert;
        var hub = LevelFlow.In(world);
        if (Shown(hub?.countdown)) return FramePart.Level;
        return Shown(hub?.winScreen) || Shown(hub?.loseScreen) ? FramePart.Card : FramePart.Other;
    }

    // Only while the level is live: its start screen, its end and the cards after it take plain presses.
    public Finger FingerUse(World world) =>
        LevelFlow.In(world) is { isTap: true } hub && Shown(hub.countdown) ? hub.CurrentTemplate()?.Finger ?? Finger.Press : Finger.Press;

    public bool CanPause(World world) => PartOf(world) == FramePart.Level && !world.Input.gameInputBlocked && !EscapeTaken(world);

    // A prompt or overlay that closes on Escape keeps it.
    private static bool EscapeTaken(World world)
    {
        foreach (var c in world.FindAll<CloseOnEscape>())
            if (c.isActiveAndEnabled) return true;
        return false;
    }

    public void Describe(World world, Utf8JsonWriter report)
    {
        var prefs = world.Services.Require<Tapfield.Platform.Prefs.PreferenceStore>();
        var hub = LevelFlow.In(world);
        report.WriteNumber("savedLevel", prefs.GetInt(SavedProgress.LEVEL_KEY_INDEX));
        report.WriteNumber("rateFlag", prefs.GetInt(SavedProgress.RATE_KEY_INDEX));
        report.WriteStartObject("screens");
        report.WriteBoolean("loading", world.Find("LoadingMana") is not null);
        report.WriteBoolean("start", Shown(hub?.startScreen));
        report.WriteBoolean("inGame", Shown(hub?.countdown));
        report.WriteBoolean("win", Shown(hub?.winScreen));
        report.WriteBoolean("lose", Shown(hub?.loseScreen));
        report.WriteBoolean("rate", Shown(hub?.ratePrompt));
        report.WriteEndObject();
        report.WriteNumber("levelObjects", hub?.listLevelObject.Count ?? 0);
        report.WriteBoolean("isTap", hub?.isTap ?? false);
        // Where a tug of war in play stands, so a run can be compared with another tap for tap.
        if (world.FindAll<Tapfield.Levels.Tug.TugOfWar>(includeInactive: false) is [{ meterFill: { } meter }, ..])
            report.WriteNumber("tugMeter", meter.fillAmount);
    }
}
