/*
 * Provides two minimal levels, one without enemies and one with a single grunt, to tests that
 * refer to them by name.
 */
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.game.Flow;

/// <summary>Small levels built from data in the tests, registered under their resource paths.</summary>
internal static class TestLevels
{
    public const string NoEnemies = "TestNoEnemies";
    public const string OneGrunt = "TestOneGrunt";

    /// <summary>
    /// The resource registry is static and test classes can run in parallel, so the lock and flag
    /// let one caller register while the others wait.
    /// </summary>
    private static readonly object Gate = new();
    private static bool _registered;

    public static void Register()
    {
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }

            _registered = true;
            Add(NoEnemies, new LevelData());
            // The grunt stands 2.5 along Z with _enabledAutoPlay switched off.
            Add(OneGrunt, new LevelData { Enemies = [new LevelData.SpawnData { Fighter = "EnemyGrunt", Position = [0f, 0f, 2.5f], Controller = new() { ["_enabledAutoPlay"] = false } }] });
        }
    }

    private static void Add(string name, LevelData data)
    {
        // Validation comes first, so a mistake in the data shows here and not during a level load.
        // The template builds a new level from the same data each time it is used.
        LevelBuilder.Validate(data);
        Resources.Register(LevelManager.LevelsDir + "/" + name, new Template(name, root => LevelBuilder.Build(root, data)));
    }
}
