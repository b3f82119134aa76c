/*
 * Holds the candidates of three tests and the values chosen for this install. The properties start
 * at their defaults; InitializeParameters then asks the system service for each test's value and
 * logs the results. Code that reads a property before that call sees the default.
 */
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The game's three A/B-tested values: the interstitial interval and the damage rates of enemies and
/// player, each with its candidates; the system service assigns each install one of each.
/// </summary>
public sealed class ABTestParameters
{
    public const int DEFAULT_INTERSTITIAL_INTERVAL = 60;
    public const int DEFAULT_ENEMY_ATTACKING_DAMAGE_VALUE_RATE = 100;
    public const int DEFAULT_PLAYER_ATTACKING_DAMAGE_VALUE_RATE = 100;

    /// <summary>
    /// Order matters: InitializeParameters picks entries by position 0, 1 and 2, matching the
    /// ABTest values. Moving an entry would load its value into another property. The first
    /// candidate of each equals that test's default.
    /// </summary>
    private readonly AbTestEntry[] _abTestEntries =
    [
        new((int)ABTest.InterstitialInterval, nameof(ABTest.InterstitialInterval), ["60", "30"]),
        new((int)ABTest.EnemyAttackingDamageValueRate, nameof(ABTest.EnemyAttackingDamageValueRate), ["100", "50"]),
        new((int)ABTest.PlayerAttackingDamageValueRate, nameof(ABTest.PlayerAttackingDamageValueRate), ["100", "200"]),
    ];

    public enum ABTest
    {
        InterstitialInterval = 0,
        EnemyAttackingDamageValueRate = 1,
        PlayerAttackingDamageValueRate = 2,
        Count = 3,
    }

    /// <summary>
    /// Hands out the array itself, so a caller that changes an element also changes what
    /// InitializeParameters reads.
    /// </summary>
    public AbTestEntry[] AbTestEntries => _abTestEntries;

    public int InterstitialInterval { get; private set; } = DEFAULT_INTERSTITIAL_INTERVAL;

    public float EnemyAttackingDamageValueRate { get; private set; } = DEFAULT_ENEMY_ATTACKING_DAMAGE_VALUE_RATE;

    public float PlayerAttackingDamageValueRate { get; private set; } = DEFAULT_PLAYER_ATTACKING_DAMAGE_VALUE_RATE;

    public void InitializeParameters(SystemService systemService)
    {
        // The default goes along as the fallback argument, and the result replaces the property's
        // initial value.
        InterstitialInterval = systemService.GetTestGroupIntValue(_abTestEntries[0], DEFAULT_INTERSTITIAL_INTERVAL);
        EnemyAttackingDamageValueRate = systemService.GetTestGroupIntValue(_abTestEntries[1], DEFAULT_ENEMY_ATTACKING_DAMAGE_VALUE_RATE);
        PlayerAttackingDamageValueRate = systemService.GetTestGroupIntValue(_abTestEntries[2], DEFAULT_PLAYER_ATTACKING_DAMAGE_VALUE_RATE);
        // Same order as the entries, because the loop below pairs both arrays by index; the
        // integer interval is widened to float to fit.
        float[] values = [InterstitialInterval, EnemyAttackingDamageValueRate, PlayerAttackingDamageValueRate];
        for (var i = 0; i < _abTestEntries.Length; i++)
        {
            Log.Message("[ABTestParameters.InitializeParameters] ABTest params - {0}, {1}, {2}", i, _abTestEntries[i].prefix, values[i]);
        }
    }
}
