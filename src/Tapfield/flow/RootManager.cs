using Tapfield.Platform.Core;
using Tapfield.Screens;

namespace Tapfield.Flow;

/// <summary>
/// The hub every component reaches: screens, sound, the level spawner, the level-object list, the
/// flags that couple the start screen to the running level, and the win and lose broadcasts.
/// </summary>
public sealed class RootManager : Singleton<RootManager>
{
    public WinManager? winManager;
    public LoseManager? loseManager;
    public InGame? inGameManager;
    public PanelGamePlay? startGameManager;
    public AudioManager? soundManager;
    public RateManager? rateManager;
    public bool isTestNotifile;
    public bool isTap;
    public bool isLv1;
    public Action? m_ActionLose;
    public Action? m_ActionWin;
    public Spawner? spawner;
    public List<SceneObject> listLevelObject = [];
    public bool isShowAds;

    protected override void Start() => startGame();

    /// <summary>Starts the game at the saved level and redraws the strip.</summary>
    public void startGame()
    {
        var gm = GameManager.Instance!;
        int level = gm.GetValueLevel_Play(GameManager.LEVEL_KEY_INDEX);
        // Only a hand-edited file holds a negative index: start such a player on the first level
        // (in two steps through -1, so even the lowest integer cannot overflow).
        if (level < 0)
        {
            gm.SetValueLevel_Play(GameManager.LEVEL_KEY_INDEX, -(level + 1));
            gm.SetValueLevel_Play(GameManager.LEVEL_KEY_INDEX, 1);
            level = gm.GetValueLevel_Play(GameManager.LEVEL_KEY_INDEX);
        }
        // Data from a build with more templates can sit far past the end: keep folding back by five
        // until it lands on a template, so a level is always copied.
        while (level >= spawner!.entityToSpawn.Length && spawner.entityToSpawn.Length >= 5)
        {
            gm.SetValueLevel_Play(GameManager.LEVEL_KEY_INDEX, -5);
            level = gm.GetValueLevel_Play(GameManager.LEVEL_KEY_INDEX);
        }
        spawner.SpawnEntities(level);
        startGameManager!.CheckImaLevel();
    }

    public void startGame(int level) => spawner!.SpawnEntities(level);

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

    /// <summary>A level's end: the result broadcast, then its objects go.</summary>
    public void EndLevel(bool win)
    {
        if (win) RaiseWin();
        else RaiseLose();
        RemoveLevelObjects();
    }
}
