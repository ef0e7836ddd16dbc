using Tapfield.Platform.Core;
using Tapfield.Screens;

namespace Tapfield.Flow;

/// <summary>
/// The hub every component reaches: screens, sound, the level spawner, the level-object list, the
/// flags that couple the start screen to the running level, and the win and lose broadcasts.
/// </summary>
public sealed class LevelFlow : Singleton<LevelFlow>
{
    public WinScreen? winScreen;
    public LoseScreen? loseScreen;
    public LevelCountdown? countdown;
    public StartScreen? startScreen;
    public SoundChannels? sounds;
    public RatePrompt? ratePrompt;
    public bool isTestNotifile;
    public bool isTap;

    /// <summary>The race's start signal, raised by its start hook at the tap; its watcher takes it.</summary>
    public bool isLv1;
    public Action? m_ActionLose;
    public Action? m_ActionWin;
    public LevelSpawner? spawner;
    public List<SceneObject> listLevelObject = [];
    public bool isShowAds;

    /// <summary>Why the last level was lost, in the player's words; the lose card shows it.</summary>
    public string loseReason = "";

    protected override void Start() => startGame();

    /// <summary>Starts the game at the saved level and redraws the strip.</summary>
    public void startGame()
    {
        var gm = SavedProgress.Instance!;
        int level = gm.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX);
        // Only a hand-edited file holds a negative index: start such a player on the first level
        // (in two steps through -1, so even the lowest integer cannot overflow).
        if (level < 0)
        {
            gm.ReportUnusable(SavedProgress.LEVEL_KEY_INDEX, $"is {level}, below the first level; starting from level 1");
            gm.SetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX, -(level + 1));
            gm.SetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX, 1);
            level = gm.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX);
        }
        // A finished list, or data from a build with more templates, sits past the end: folded back onto
        // the loop with the laps it stands for counted, so the strip keeps counting up instead of
        // seeming to reset. Laps first, so the level's save at once carries them too.
        var progress = Progress;
        if (level >= progress.TemplateCount && progress.Loops)
        {
            long laps = Math.Max(0, gm.GetValueLevel_Play(SavedProgress.LAP_KEY_INDEX)) + progress.LapsIn(level);
            gm.SetInt(SavedProgress.LAP_KEY_INDEX, (int)Math.Min(int.MaxValue, laps));
            gm.SetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX, progress.TemplateOf(level) - level);
            level = gm.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX);
        }
        spawner!.SpawnEntities(level);
        startScreen!.CheckImaLevel();
        winScreen?.PrepareClearedText();
    }

    public void startGame(int level) => spawner!.SpawnEntities(level);

    /// <summary>The run's arithmetic over this scene's templates.</summary>
    public LevelProgress Progress => new(spawner?.entityToSpawn.Length ?? 0);

    /// <summary>The rule line of the level at the saved index, folded back the way the start folds it.</summary>
    public string CurrentRule() => CurrentTemplate()?.Rule ?? "";

    /// <summary>The template at the saved index, folded back the way the start folds it; null when there is none.</summary>
    public LevelTemplate? CurrentTemplate()
    {
        if (SavedProgress.Instance is not { } gm) return null;
        int template = Progress.TemplateOf(gm.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX));
        return template >= 0 ? spawner!.entityToSpawn[template] : null;
    }

    public void nextLevel(int level)
    {
        RemoveLevelObjects();
        spawner!.SpawnEntities(level);
    }

    public void resetLevel(int level)
    {
        isTap = false;
        RemoveLevelObjects();
        spawner!.SpawnLevel(level);
    }

    public void RemoveLevelObjects()
    {
        foreach (var obj in listLevelObject)
            if (obj) obj.Destroy();
        listLevelObject.Clear();
    }

    /// <summary>Raises the win broadcast when someone listens.</summary>
    public void RaiseWin() => m_ActionWin?.Invoke();

    public void RaiseLose() => m_ActionLose?.Invoke();
}
