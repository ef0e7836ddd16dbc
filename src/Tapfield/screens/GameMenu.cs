using System.Globalization;
using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>
/// The pause menu (Resume, Options, Quit) and the options panel, in the menu's own world. The pointer
/// clicks their controls; the arrows (or the pad) move a focus ring, Enter chooses, Left and Right
/// move a slider or flip a switch, Escape goes back.
/// </summary>
public sealed class GameMenu : Component
{
    /// <summary>How far a key press moves a volume.</summary>
    public const float VolumeStep = 0.1f;

    public SceneObject? root;
    public SceneObject? pausePage;
    public SceneObject? optionsPage;
    public RectTransform? pauseRing, optionsRing;
    public SceneObject[] pauseRows = [];
    public SceneObject[] optionRows = [];
    public Button? btnResume, btnOptions, btnQuit, btnBack;
    public Slider? musicSlider, effectsSlider;
    public Text? musicValue, effectsValue;
    public Button? fullscreenToggle, holdToggle, tapToggle, motionToggle;
    public AudioSource? musicSample, effectsSample;

    /// <summary>A line under the options about the focused one (by row).</summary>
    public Text? hint;
    public string[] hints = [];

    /// <summary>A switch reads ON in the first colour, OFF in the second.</summary>
    public Color onColour = Color.white, offColour = Color.white;

    private MenuControl? menu;
    private SettingsFile? settings;
    private SoundSwitch? sound;
    private bool onOptions;
    private bool refreshing;
    private int focus;
    private int seenOpenings;
    private System.Numerics.Vector2 lastPointer;

    protected override void Awake()
    {
        menu = MenuControl.Of(World);
        settings = World.Services.Get<SettingsFile>();
        sound = SoundSwitch.Of(World);
        btnResume?.onClick.AddListener(Resume);
        btnOptions?.onClick.AddListener(() => ShowPage(options: true));
        btnQuit?.onClick.AddListener(() => menu?.Quit());
        btnBack?.onClick.AddListener(Back);
        fullscreenToggle?.onClick.AddListener(FlipFullscreen);
        holdToggle?.onClick.AddListener(() => Flip(s => s with { HoldAssist = !s.HoldAssist }));
        tapToggle?.onClick.AddListener(() => Flip(s => s with { TapAssist = !s.TapAssist }));
        motionToggle?.onClick.AddListener(() => Flip(s => s with { ReducedMotion = !s.ReducedMotion }));
        if (musicSlider is not null) musicSlider.onValueChanged += v => SetVolume(SoundBus.Music, v);
        if (effectsSlider is not null) effectsSlider.onValueChanged += v => SetVolume(SoundBus.Effects, v);
        root?.SetActive(false);
    }

    /// <summary>The pointer over a row gives it the focus, so a click and the keys agree.</summary>
    private void FollowPointer()
    {
        var rows = Rows;
        var p = Input.mousePosition;
        if (p == lastPointer) return;
        lastPointer = p;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].GetComponent<RectTransform>() is { } rt && rt.WorldRect.Contains(p)) focus = i;
    }

    // The menu's world runs only while the menu is open, so a new opening is seen on its first frame.
    private void CheckOpened()
    {
        if (menu!.Openings == seenOpenings) return;
        seenOpenings = menu.Openings;
        root?.SetActive(true);
        ShowPage(menu.OpenedOn == MenuControl.Page.Options);
    }

    private SceneObject[] Rows => onOptions ? optionRows : pauseRows;

    private void ShowPage(bool options)
    {
        onOptions = options;
        pausePage?.SetActive(!options);
        optionsPage?.SetActive(options);
        focus = 0;
        Refresh();
    }

    protected override void Update()
    {
        if (menu is not { IsOpen: true }) return;
        CheckOpened();
        var rows = Rows;
        if (rows.Length == 0) return;
        FollowPointer();
        if (Input.GetKeyDown("Escape")) Back();
        else if (Input.GetKeyDown("Down")) Focus(focus + 1);
        else if (Input.GetKeyDown("Up")) Focus(focus - 1);
        else if (Input.GetKeyDown("Left")) Nudge(rows[focus], -1);
        else if (Input.GetKeyDown("Right")) Nudge(rows[focus], +1);
        else if (Input.GetKeyDown("Enter") || Input.GetKeyDown("Space")) Choose(rows[focus]);
    }

    protected override void LateUpdate()
    {
        // The ring sits on whatever row has the focus, so mouse and keys never disagree for long.
        var rows = Rows;
        var focusRing = onOptions ? optionsRing : pauseRing;
        if (focusRing is null || rows.Length == 0 || rows[focus].GetComponent<RectTransform>() is not { } row) return;
        if (hint is not null) hint.text = onOptions && focus < hints.Length ? hints[focus] : "";
        focusRing.Place(row.anchorMin, row.anchoredPosition, row.sizeDelta + new System.Numerics.Vector2(28, 22));
    }

    private void Focus(int index)
    {
        int n = Rows.Length;
        focus = ((index % n) + n) % n;
    }

    private void Nudge(SceneObject row, int direction)
    {
        if (row.GetComponentInChildren<Slider>() is { } slider)
        {
            // In whole tenths, so the file says 0.7 rather than a float's neighbour of it.
            slider.value = MathF.Round((slider.value + direction * VolumeStep) * 10) / 10f;
            return;
        }
        Choose(row);
    }

    private static void Choose(SceneObject row) => row.GetComponentInChildren<Button>()?.Click();

    private void Resume() => menu?.Close();

    private void Back()
    {
        if (onOptions && menu!.OpenedOn == MenuControl.Page.Pause) ShowPage(options: false);
        else menu?.Close();
    }

    private void SetVolume(SoundBus bus, float value)
    {
        if (refreshing) return;
        sound?.SetVolume(bus, value);
        // Heard at once: a short sample on the bus that moved, over whatever still sounds.
        var sample = bus == SoundBus.Music ? musicSample : effectsSample;
        if (sample is not null && !sample.isPlaying) sample.Play();
        Refresh();
    }

    private void FlipFullscreen()
    {
        if (menu?.ToggleFullscreen is { } toggle) toggle();
        // No window to switch: the choice is kept for the next windowed start.
        else Flip(s => s with { Fullscreen = !s.Fullscreen });
        Refresh();
    }

    private void Flip(Func<DesktopSettings, DesktopSettings> change)
    {
        if (settings is null) return;
        settings.Save(change(settings.Current));
        Refresh();
    }

    private void Refresh()
    {
        var s = settings?.Current ?? new DesktopSettings();
        refreshing = true;
        if (musicSlider is not null) musicSlider.value = sound?.Volume(SoundBus.Music) ?? s.MusicVolume;
        if (effectsSlider is not null) effectsSlider.value = sound?.Volume(SoundBus.Effects) ?? s.EffectsVolume;
        refreshing = false;
        if (musicValue is not null) musicValue.text = Percent(musicSlider?.value ?? 1);
        if (effectsValue is not null) effectsValue.text = Percent(effectsSlider?.value ?? 1);
        Show(fullscreenToggle, menu?.IsFullscreen?.Invoke() ?? s.Fullscreen);
        Show(holdToggle, s.HoldAssist);
        Show(tapToggle, s.TapAssist);
        Show(motionToggle, s.ReducedMotion);
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>A switch reads ON in teal or OFF in grey.</summary>
    private void Show(Button? toggle, bool on)
    {
        if (toggle is null) return;
        if (toggle.targetGraphic is { } g) g.color = on ? onColour : offColour;
        if (toggle.gameObject.GetComponentInChildren<Text>() is { } label) label.text = on ? "ON" : "OFF";
    }

}
