namespace Game;

/// <summary>The ordered list of levels (content/Levels/LevelList.json); only each entry's name is read at run time.</summary>
public sealed class LevelListScriptableObject
{
    public string prefix { get; set; } = "Level";
    public List<string> Levels { get; set; } = new();
}
