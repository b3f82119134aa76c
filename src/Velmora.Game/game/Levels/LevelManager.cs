/*
 * Keeps the current position in the level list and the one level instance that belongs to it.
 * SetLevelIndex and NextLevel only move the index; the scene changes when LoadLevel is called,
 * which removes the old level, looks the name up and instantiates its template through Resources.
 */
using Velmora.Engine;

namespace Game;

/// <summary>Loads the level of the current index under the level root and advances the index with wrap-around.</summary>
public sealed class LevelManager : Component
{
    public const string LevelsDir = "Levels";

    internal Transform? _levelRoot;
    internal LevelListScriptableObject _levelList = new();
    internal bool _enabledDebugLevel;
    internal int _debugInitialLevelIndex;
    private Level? _currentLevel;
    private int _currentLevelIndex;

    public Level? CurrentLevel => _currentLevel;

    public int CurrentLevelIndex => _currentLevelIndex;

    public int InitialLevelIndex => 0;

    public int LevelCount => _levelList.Levels.Count;

    public string? CurrentLevelName => _currentLevelIndex >= 0 && _currentLevelIndex < LevelCount ? _levelList.Levels[_currentLevelIndex] : null;

    /// <summary>
    /// The index is not checked here; one outside the list makes CurrentLevelName null, and
    /// LoadLevel then logs an error.
    /// </summary>
    public void SetLevelIndex(int levelIndex) => _currentLevelIndex = levelIndex;

    public void LoadLevel()
    {
        var root = _levelRoot ?? Transform;
        // Loops over a copy because destroying a child changes the collection.
        foreach (var child in root.Children.ToArray())
        {
            GameObject.DestroyImmediate(child.GameObject);
        }

        // Cleared before the early returns, so after a failed load CurrentLevel is null and not
        // the destroyed level.
        _currentLevel = null;
        Log.Message("[LevelManger] LoadLevel - level index: " + _currentLevelIndex + ", level count: " + LevelCount);
        if (CurrentLevelName is not { } name)
        {
            Log.Error("[LevelManger] LoadLevel - no level at index " + _currentLevelIndex);
            return;
        }

        if (Resources.Load<Template>(LevelsDir + "/" + name) is not { } template)
        {
            Log.Error("[LevelManger] LoadLevel - no level template: " + name);
            return;
        }

        _currentLevel = template.Instantiate(root).GetComponent<Level>();
        Log.Message("[LevelManger] LoadLevel - current level obj name: " + _currentLevel?.Name);
    }

    public void NextLevel()
    {
        var count = LevelCount;
        // With three levels, index 2 wraps to 0. An empty list only counts up, which avoids a
        // remainder by zero.
        _currentLevelIndex = count > 0 ? (_currentLevelIndex + 1) % count : _currentLevelIndex + 1;
        Log.Message("[LevelManger] NextLevel - level index: " + _currentLevelIndex + ", level count: " + count);
    }
}
