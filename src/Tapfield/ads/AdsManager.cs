using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Ads;
using Tapfield.Platform.Services.Reachability;
using Tapfield.Platform.UI;

namespace Tapfield.Ads;

/// <summary>
/// The one advert manager, alive for the whole run: pacing, remote settings, banner, interstitials
/// and rewarded videos (one partial file per concern).
/// </summary>
public sealed partial class AdsManager : Singleton<AdsManager>
{
    public const string KEY_AdSetting_time_normal = "AdSetting_time_normal";
    public const string KEY_AdSetting_play = "AdSetting_play";
    public const string KEY_AdSetting_level = "AdSetting_level";
    public const string KEY_AdSetting_ResumeGame = "AdSetting_ResumeGame";

    public string AdSdkKey = "";
    public string BannerUnitId = "";
    public string InterstitialUnitId = "";
    public string RewardedUnitId = "";
    public SceneObject? _loadingAds;
    public int countLoadIntertitical;
    public bool watchVideoSucc;
    public RoutineHandle? _timerOutVideoReward;
    public Action<bool>? onComplete;
    public Button? btn_X_ads;
    public bool isTimerAD;
    public int replayCountIntertitical;
    public SceneObject? loadAd_ResumeApp;
    public int AdSetting_Resume;
    public SavedProgress? game;
    public RoutineHandle? loadingResumeApp;
    public Action? _completeResumeApp;
    public string AdSetting_time_normal = "45,45,50,55,55";
    public string AdSetting_play = "3,1,1,1,1";
    public string AdSetting_level = "2,15,35,60,100";
    public List<int> SettingTimeNormal = [];
    public List<int> SettingPlay = [];
    public List<int> SettingLevel = [];
    public RoutineHandle? routineADTime;

    /// <summary>
    /// Whether the next return to the foreground brings the app-open advert. The result screens clear
    /// it before they ask for an advert of their own, and that advert's return sets it again.
    /// </summary>
    public bool isShowAoa;

    private IAdMediation Mediation => World.Services.Require<IAdMediation>();

    private bool IsInternetReachable => World.Services.Require<IReachability>().IsInternetReachable;

    private static bool IsShowAds => LevelFlow.Instance!.isShowAds;

    protected override bool SurvivesSceneChanges => true;

    private static void Stop(Component owner, ref RoutineHandle? handle)
    {
        if (handle is { IsRunning: true }) owner.StopRoutine(handle);
        handle = null;
    }
}
