/*
 * Puts together the objects the game starts from, inside one world.Build call. LevelFlow is the
 * hub: the spawner, the sound channels and the start, countdown, result and rating screens are
 * built in turn and stored in its fields. Order matters where a step needs an earlier result: the
 * ads take the saved progress object, and the loading screen takes the start screen that is
 * switched off just before. MakeCanvas and BuildSound supply the layered canvases and the audio
 * sources.
 */
using System.Numerics;
using Tapfield.Flow;
using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;
using Tapfield.Screens;

namespace Tapfield.Scene;

/// <summary>The authored main scene: hub, persistent components, sound, screens and the level list.</summary>
public static class MainScene
{
    public static void Build(World world, GameOptions options) => world.Build(() =>
    {
        var game = world.CreateObject("GameManager").AddComponent<SavedProgress>();
        AnalyticsObjects.Build(world);
        AdsObjects.Build(world, game);

        var hubObject = world.CreateObject("RootManager");
        var hub = hubObject.AddComponent<LevelFlow>();
        hub.isShowAds = !options.NoAds;
        hub.isTestNotifile = false;
        ReminderObjects.Build(world);

        // Seen only between levels (a level brings its own camera, drawn in front of this one).
        var backdrop = world.CreateObject("BackdropCamera");
        backdrop.transform.position = new Vector3(0, 6, -10);
        backdrop.transform.LookAt(new Vector3(0, 0, 6));
        var backdropCamera = backdrop.AddComponent<Camera>();
        backdropCamera.depth = -10;
        backdropCamera.backgroundColor = Palette.LoadingSky;

        // The spawner sits under the hub, but the object it is given as parent is a separate one
        // created without a parent, so what goes under "Levels" stays apart from the hub's own
        // children.
        var spawner = world.CreateObject("Spawner", hubObject).AddComponent<LevelSpawner>();
        spawner.entityToSpawn = LevelTemplates.All();
        spawner.parent = world.CreateObject("Levels");
        hub.spawner = spawner;

        hub.sounds = BuildSound(world);

        var canvasObject = MakeCanvas(world, "Canvas", 0);
        canvasObject.AddComponent<ScreenSwitcher>();
        canvasObject.AddComponent<GameController>();
        hub.startScreen = StartScreenLayout.Build(world, canvasObject);
        hub.countdown = LevelCountdownLayout.Build(world, canvasObject);
        hub.winScreen = ResultScreenLayouts.BuildWin(world, canvasObject);
        hub.loseScreen = ResultScreenLayouts.BuildLose(world, canvasObject);
        hub.ratePrompt = RatePromptLayout.Build(world, MakeCanvas(world, "RateCanvas", 10));
        // The start screen waits behind the loading screen, which brings it up when the bar is full.
        hub.startScreen.gameObject.SetActive(false);
        LoadingScreenLayout.Build(world, MakeCanvas(world, "LoadingCanvas", 20), hub.startScreen.gameObject);
        return hub;
    });

    /// <summary>
    /// A higher order is drawn over a lower one: the game's screens at 0, the rating prompt at 10,
    /// the loading screen at 20, and the pause menu's own canvas at 50 above them all.
    /// </summary>
    private static SceneObject MakeCanvas(World world, string name, int order)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<RectTransform>().Fill();
        obj.AddComponent<Canvas>().sortingOrder = order;
        return obj;
    }

    private static SoundChannels BuildSound(World world)
    {
        var obj = world.CreateObject("SoundManager");
        var audio = obj.AddComponent<SoundChannels>();
        // Each channel is its own child object with its own source, so one sound can play without
        // cutting off another.
        AudioSource Channel(string name)
        {
            var s = world.CreateObject(name, obj).AddComponent<AudioSource>();
            return s;
        }
        audio.musicSources = Channel("Music");
        audio.musicSources.bus = SoundBus.Music;
        audio.sound = Channel("Sound");
        audio.sound2 = Channel("Sound2");
        audio.sound3 = Channel("Sound3");
        audio.sound4 = Channel("Sound4");

        var clips = ClipSynth.Shared();
        // This has to be set before the music source takes its clip from audio.bg below; otherwise
        // that source would be given no tune.
        audio.bg = clips.Background;
        audio.win = clips.Win;
        audio.lose = clips.Lose;
        audio.glasses = clips.Glasses;
        audio.girl = clips.Girl;
        audio.clock = clips.Clock;
        audio.bg_level3 = clips.BackgroundLevel3;
        audio.bg_level4 = clips.BackgroundLevel4;
        audio.fall = clips.Fall;
        audio.run = clips.Run;
        audio.shooting = clips.Shooting;
        audio.humanDie = clips.HumanDie;
        audio.carving = clips.Carving;

        // The music channel plays the background tune by itself; the game's flow never touches it.
        audio.musicSources.clip = audio.bg;
        audio.musicSources.loop = true;
        // MenuLayout.Sample uses the same 0.6 for its music sample, so change both together to
        // keep the sample as loud as the tune.
        audio.musicSources.volume = 0.6f;
        audio.musicSources.playOnAwake = true;
        return audio;
    }
}
