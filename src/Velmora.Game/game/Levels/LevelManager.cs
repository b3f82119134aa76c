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

    public void SetLevelIndex(int levelIndex) => _currentLevelIndex = levelIndex;

    /// <summary>
    /// Builds the level of the current index. A level whose file (or a fighter it names) is damaged is
    /// skipped with a warning and the next one in the list is loaded; when none of them can be, the
    /// last fault ends the game with its message.
    /// </summary>
    public void LoadLevel()
    {
        var root = _levelRoot ?? Transform;
        ContentException? fault = null;
        for (var attempt = 0; attempt < Math.Max(1, LevelCount); attempt++)
        {
            try
            {
                LoadCurrent(root);
                return;
            }
            catch (ContentException exception)
            {
                fault = exception;
                Log.Warning("[LevelManger] LoadLevel - skipped level " + CurrentLevelName + ": " + exception.Message);
                Clear(root);
                NextLevel();
            }
        }

        throw new ContentException(fault!.FilePath, fault.Place, fault.Reason + " (and no level of the list can be played)", fault);
    }

    private void LoadCurrent(Transform root)
    {
        Clear(root);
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

    private void Clear(Transform root)
    {
        foreach (var child in root.Children.ToArray())
        {
            GameObject.DestroyImmediate(child.GameObject);
        }

        _currentLevel = null;
    }

    public void NextLevel()
    {
        var count = LevelCount;
        _currentLevelIndex = count > 0 ? (_currentLevelIndex + 1) % count : _currentLevelIndex + 1;
        Log.Message("[LevelManger] NextLevel - level index: " + _currentLevelIndex + ", level count: " + count);
    }
}
