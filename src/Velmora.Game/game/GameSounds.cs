namespace Game;

/// <summary>The clips the game plays, by name under the sound folder.</summary>
public static class GameSoundNames
{
    public const string Folder = "Sounds";
    public const string SwordHit = "SwordHit";
    public const string ChunkBreak = "ChunkBreak";
    public const string BodyDeath = "BodyDeath";
    public const string LevelCleared = "LevelCleared";
    public const string LevelFailed = "LevelFailed";
    public const string BattleTheme = "BattleTheme";
    public const string CalmTheme = "CalmTheme";
    public const string ButtonClick = "ButtonClick";
}
