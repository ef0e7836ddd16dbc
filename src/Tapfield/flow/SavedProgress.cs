using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;

namespace Tapfield.Flow;

/// <summary>The facade through which the game reads and writes its saved progress.</summary>
public sealed class SavedProgress : Singleton<SavedProgress>
{
    public const string LEVEL_KEY_INDEX = "LEVEL_KEY_INDEX";
    public const string RATE_KEY_INDEX = "RATE_KEY_INDEX";

    /// <summary>How many times the run has looped back; only the level strip reads it.</summary>
    public const string LAP_KEY_INDEX = "LAP_KEY_INDEX";

    private PreferenceStore Store => World.Services.Require<PreferenceStore>();

    protected override bool SurvivesSceneChanges => true;

    public void SetValueLevel_Play(string key, int Value)
    {
        var store = Store;
        store.SetInt(key, unchecked(store.GetInt(key) + Value));
        // A win or a skip is the progress a player minds most: on disk at once, not at the next flush.
        if (key == LEVEL_KEY_INDEX) store.Save();
    }

    /// <summary>Says in the log that a saved value was not usable, keeping the file as it was beside it.</summary>
    public void ReportUnusable(string key, string why) => Store.KeepOriginal($"preference '{key}' {why}");

    public int GetValueLevel_Play(string key) => Store.GetInt(key);

    public void SetMusic_Play(string key, int Value) => Store.SetInt(key, Value);

    public int GetMusic_Play(string key) => Store.GetInt(key);

    public void SetSound_Play(string key, int Value) => Store.SetInt(key, Value);

    public int GetSound_Play(string key) => Store.GetInt(key);

    public void SetInt(string key, int Value) => Store.SetInt(key, Value);

    public int GetIn(string key) => Store.GetInt(key);
}
