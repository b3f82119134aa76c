/*
 * Follows the main state machine from Loading through Playing to Completed or Failed and back,
 * checking which level comes next and what is saved. Each test starts a GameFixture with a short
 * level list, forces an event by killing fighters, pressing a button or pushing, and runs until
 * the state changes. Decisions are given about 10 frames, while the result sequence and reload get
 * up to 400. The level index being played and the stored index are checked separately, because the
 * stored one counts on past the end of the list.
 */
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.game.Flow;

public class MainTests
{
    /// <summary>
    /// Runs before each test; repeated calls do nothing.
    /// </summary>
    public MainTests() => TestLevels.Register();

    [Fact]
    public void The_first_physics_step_switches_to_loading_and_loads_the_stored_level_with_its_log_lines_in_order()
    {
        var store = new MemoryKeyValueStore();
        // Index 1 selects the second level, so a start that ignored the save would load OneGrunt
        // and fail the log check.
        store.SetString(Velmora.SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":1}");
        using var game = new GameFixture(store, [TestLevels.OneGrunt, TestLevels.NoEnemies]);

        game.RunStep();

        // Lines logged while the scene was built are skipped, and the seven from the first state
        // change on must match in text and order.
        var lines = game.Messages.SkipWhile(m => !m.StartsWith("[Main] on before change state", StringComparison.Ordinal)).Take(7).ToList();
        Assert.Equal(
        [
            "[Main] on before change state - current state: None, next state: Loading",
            "[Main] change state - on enter: loading state",
            "[LevelManger] LoadLevel - level index: 1, level count: 2",
            "[LevelManger] LoadLevel - current level obj name: " + TestLevels.NoEnemies,
            new string('=', 40),
            "[SaveDataModel] LevelIndex: 1",
            new string('=', 40),
        ], lines);
        // One step enters Loading and loads the level, but does not yet start play.
        Assert.Equal(Main.GameState.Loading, game.Main.CurrentState);
    }

    [Fact]
    public void Clearing_saves_the_next_index_and_loads_the_next_level_while_failing_reloads_the_same_one()
    {
        using var game = new GameFixture(levels: [TestLevels.OneGrunt, TestLevels.OneGrunt, TestLevels.OneGrunt]);
        game.RunUntilPlaying();
        var firstLevel = game.Level;

        game.KillPlayer();
        game.RunUntil(() => game.Main.CurrentState == Main.GameState.Failed, 10, "failed");
        game.RunUntilPlaying(400);
        // The index is unchanged after failing, so only a different Level instance proves that a
        // reload took place.
        Assert.NotSame(firstLevel, game.Level);
        Assert.Equal(0, game.Main.LevelManager.CurrentLevelIndex);
        Assert.Equal(0, game.StoredLevelIndex());

        game.KillEnemies();
        game.RunUntil(() => game.Main.CurrentState == Main.GameState.Completed, 10, "completed");
        game.RunUntilPlaying(400);
        Assert.Equal(1, game.Main.LevelManager.CurrentLevelIndex);
        Assert.Equal(1, game.StoredLevelIndex());
        // Finding a single Level shows that the instances of earlier rounds were removed from the
        // scene.
        Assert.Single(game.Host.Scene.FindObjectsOfType<Level>());
    }

    [Fact]
    public void A_level_that_clears_and_fails_in_the_same_step_is_completed()
    {
        using var game = new GameFixture(levels: [TestLevels.OneGrunt]);
        game.RunUntilPlaying();

        // The player dies first, yet clearing wins, because both deaths are seen together when the
        // next step decides.
        game.KillPlayer();
        game.KillEnemies();
        game.RunUntil(() => game.Main.CurrentState != Main.GameState.Playing, 10, "decided");

        Assert.Equal(Main.GameState.Completed, game.Main.CurrentState);
        Assert.True(game.Level.IsCleared);
        Assert.False(game.Level.IsFailed);
    }

    [Fact]
    public void Retry_pressed_in_the_step_that_clears_reloads_the_level_with_no_result()
    {
        using var game = new GameFixture(levels: [TestLevels.OneGrunt, TestLevels.OneGrunt]);
        game.RunUntilPlaying();
        var cleared = game.Level;

        game.KillEnemies();
        // Sets the flag directly, without a pointer click, so that the retry and the clear are
        // pending for the same step.
        game.Main.UIManager._isClickedRetryButton = true;
        game.RunUntil(() => game.Main.CurrentState == Main.GameState.Loading, 10, "loading");
        game.RunUntilPlaying(400);

        Assert.NotSame(cleared, game.Level);
        Assert.Equal(0, game.Main.LevelManager.CurrentLevelIndex);
        // Still 0: the clear was dropped before it could save the next index.
        Assert.Equal(0, game.StoredLevelIndex());
        Assert.DoesNotContain("[Main.CompletedLevelSequence]", game.Messages);
        Assert.Contains("[Main.OnClickRetryLevelButton]", game.Messages);
    }

    [Fact]
    public void Clearing_the_last_level_wraps_to_the_first_and_a_new_start_wraps_the_stored_count_into_the_list()
    {
        var store = new MemoryKeyValueStore();
        // The stored count is wrapped by the list length: 3 with two levels gives 3 % 2 = 1, the
        // last level.
        store.SetString(Velmora.SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":3}");
        // The first game must be disposed before the second starts, since both use the same store
        // and the static service locator.
        using (var game = new GameFixture(store, [TestLevels.OneGrunt, TestLevels.OneGrunt]))
        {
            game.RunUntilPlaying();
            Assert.Equal(1, game.Main.LevelManager.CurrentLevelIndex);

            game.KillEnemies();
            game.RunUntil(() => game.Main.CurrentState == Main.GameState.Completed, 10, "completed");
            game.RunUntilPlaying(400);
            Assert.Equal(0, game.Main.LevelManager.CurrentLevelIndex);
            Assert.Contains("[LevelManger] NextLevel - level index: 0, level count: 2", game.Messages);
            // The level index wraps to 0 while the stored count rises from 3 to 4.
            Assert.Equal(4, game.StoredLevelIndex());
        }

        // With three levels the stored 4 gives 4 % 3 = 1. Two levels would give 0, so this shows
        // that the current list length is used.
        using var again = new GameFixture(store, [TestLevels.OneGrunt, TestLevels.OneGrunt, TestLevels.OneGrunt]);
        again.RunUntilPlaying();
        Assert.Equal(1, again.Main.LevelManager.CurrentLevelIndex);
    }

    [Fact]
    public void The_next_level_button_loads_the_next_level_without_saving()
    {
        using var game = new GameFixture(levels: [TestLevels.OneGrunt, TestLevels.NoEnemies]);
        game.RunUntilPlaying();

        game.Main.OnClickNextLevelButton();
        game.RunUntilPlaying(100);

        Assert.Equal(1, game.Main.LevelManager.CurrentLevelIndex);
        // Only a clear advances the save, so a restart after this button would begin at the first
        // level again.
        Assert.Equal(0, game.StoredLevelIndex());
        Assert.Contains("[Main.OnClickNextLevelButton] ", game.Messages);
    }

    [Fact]
    public void A_level_without_enemies_never_clears_and_can_only_fail()
    {
        using var game = new GameFixture(levels: [TestLevels.NoEnemies]);
        game.RunUntilPlaying();

        // With no enemies, a plain check that all are dead would hold at once; 60 frames of play
        // show that an empty list does not count as cleared.
        game.Host.RunFrames(60);
        Assert.Equal(Main.GameState.Playing, game.Main.CurrentState);
        Assert.False(game.Level.IsCleared);

        game.KillPlayer();
        game.RunUntil(() => game.Main.CurrentState == Main.GameState.Failed, 10, "failed");
    }

    [Fact]
    public void An_interstitial_is_offered_only_once_the_interval_has_passed_and_is_offered_again_while_none_was_shown()
    {
        using var game = new GameFixture(levels: [TestLevels.OneGrunt]);
        game.RunUntilPlaying();

        game.KillEnemies();
        game.RunUntil(() => game.Main.CurrentState == Main.GameState.Completed, 10, "completed");
        game.RunUntilPlaying(400);
        Assert.Contains(game.Messages, m => m.StartsWith("[Interstitial]interstitial interval timer False : 0.0", StringComparison.Ordinal));
        // The first level end falls within the interval, so the timer is logged as False and
        // nothing is offered.
        Assert.Equal(0, game.Main.InterstitialsOffered);

        // Past the interval: offered at each level end until an ad is actually shown.
        game.Main.InterstitialIntervalTimer!.OffsetTime(game.Main.InterstitialIntervalTimer.Duration);
        // Kept to see later whether the game replaced the timer object.
        var timer = game.Main.InterstitialIntervalTimer;
        for (var i = 0; i < 2; i++)
        {
            game.KillEnemies();
            game.RunUntil(() => game.Main.CurrentState == Main.GameState.Completed, 10, "completed");
            game.RunUntilPlaying(400);
        }

        Assert.Equal(2, game.Messages.Count(m => m == "[Interstitial]interstitial interval timer True : 1"));
        // Without a shown ad, both level ends make an offer and the same timer stays in place. A
        // shown ad leaves one offer and brings a new timer.
        Assert.Equal(game.Main.SystemService.LastAdShown ? 1 : 2, game.Main.InterstitialsOffered);
        Assert.Equal(!game.Main.SystemService.LastAdShown, ReferenceEquals(timer, game.Main.InterstitialIntervalTimer));
    }

    [Fact]
    public void A_fighter_pushed_off_the_arena_dies_and_the_level_ends()
    {
        using var game = new GameFixture(levels: [TestLevels.OneGrunt]);
        var results = new List<LevelResult>();
        // Subscribed before the level runs, so a result raised twice would fail the Single check
        // below.
        game.Main.OnLevelResult += results.Add;
        game.RunUntilPlaying();
        var enemy = game.Level.EnemyAIControllers[0]!;
        // Nothing calls Dead here: the enemy has to be moved over the edge and die from the fall,
        // which is what counts as a ring-out.
        var pusher = new GameObject("Pusher").AddComponent<Pusher>();
        pusher.Character = enemy.ControlCharacter;

        game.RunUntil(() => game.Main.CurrentState == Main.GameState.Completed, 900, "completed");

        Assert.True(enemy.IsDead);
        Assert.True(enemy.ControlCharacter.SpinePosition.Y < 0f, "it fell below the floor");
        Assert.Equal(1, game.Level.RingOuts);
        var result = Assert.Single(results);
        Assert.True(result.Cleared);
        Assert.Equal(1, result.RingOuts);
    }

    /// <summary>Shoves a fighter towards the far edge every physics step.</summary>
    private sealed class Pusher : Component
    {
        /// <summary>
        /// Assigned after the component is added, so a step without a character does nothing.
        /// </summary>
        public Character? Character { get; set; }

        protected override void FixedUpdate() => Character?.Move(new System.Numerics.Vector3(0f, 0f, 2500f));
    }
}
