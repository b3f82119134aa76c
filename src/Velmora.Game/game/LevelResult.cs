namespace Game;

/// <summary>
/// How one level ended: its index in the list and name, cleared or failed, game seconds of play, its
/// enemies, fighters that fell off, hits, bursts of hit effects and chunks knocked off.
/// </summary>
public sealed record LevelResult(int LevelIndex, string Name, bool Cleared, float Seconds, int Enemies, int RingOuts, int Hits, int HitEffects, int ChunksDestroyed);
