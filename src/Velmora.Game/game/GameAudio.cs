using Tavrik;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The game's music and result jingles. It lends the sound manager to the registry (after Main has
/// filled it) so that fighters can play their hit and death sounds.
/// </summary>
public sealed class GameAudio : Component
{
    internal Main _main = null!;
    internal SoundManager _sound = null!;

    protected override void Start()
    {
        ServiceLocator.Register(_sound, allowOverride: true);
        _sound.PlayBgm(GameSoundNames.BattleTheme, volume: -8f);
        _main.OnLevelResult += OnLevelResult;
    }

    protected override void OnDestroy()
    {
        if (_main is not null)
        {
            _main.OnLevelResult -= OnLevelResult;
        }
    }

    private void OnLevelResult(LevelResult result) =>
        _sound.PlaySe(result.Cleared ? GameSoundNames.LevelCleared : GameSoundNames.LevelFailed, volume: -2f);
}
