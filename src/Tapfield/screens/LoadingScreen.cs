using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Ads;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The loading screen: a bar that fills at a jittering speed, then the start screen.</summary>
public sealed class LoadingScreen : Dialog
{
    public Image? imgFill;
    public float timeLoad = 2.5f;
    public float currentTime;
    public float speed;
    public SceneObject? Panel_StartGame;

    protected override void Start() => currentTime = 0f;

    protected override void Update()
    {
        speed = Random.Range(0.5f, 2f);
        if (timeLoad > currentTime)
        {
            currentTime += Time.deltaTime * speed;
            imgFill!.fillAmount = currentTime / timeLoad;
        }
        // The image clamps the last, overshooting step to exactly 1.
        if (imgFill!.fillAmount == 1f)
        {
            Panel_StartGame!.SetActive(true);
            AppOpenAds.Of(World).ShowAdIfAvailable();
            Hide();
        }
    }
}
