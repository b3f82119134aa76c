/*
 * Runs SaveData and ABTestParameters inside a headless host, mostly over an in-memory store, so
 * each test starts without a record and leaves no file. SaveData takes no store as an argument but
 * works on the one of the running scene, so the host has to exist before Load, Save or Delete is
 * called. The tests check both sides, the loaded model and the raw text under the key. Where log
 * lines matter, the capture opens after the setup, right before the call under test.
 */
using Game;
using Tavrik.HyperCasual;
using Velmora;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.game.Save;

/// <summary>The save record in the stored settings, and the A/B values read from the assigned groups.</summary>
public class SaveDataTests
{
    [Fact]
    public void A_first_start_stores_a_fresh_record_at_once_and_a_saved_one_round_trips_as_compact_json()
    {
        using var host = new HeadlessHost(store: new MemoryKeyValueStore());
        var store = host.Scene.Store!;

        var first = SaveData.Load();
        Assert.Equal(0, first.SaveDataModel.LevelIndex);
        // Save was not called, so Load itself must have written the fresh record.
        Assert.Equal("{\"LevelIndex\":0}", store.GetString(SaveData.SAVE_DATA_KEY));

        // Changing the text behind SaveData's back proves that Load reads the store again and does
        // not hand out the earlier object.
        store.SetString(SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":7}");
        var loaded = SaveData.Load();
        Assert.Equal(7, loaded.SaveDataModel.LevelIndex);
        loaded.SaveDataModel.LevelIndex++;
        loaded.Save();
        Assert.Equal("{\"LevelIndex\":8}", store.GetString(SaveData.SAVE_DATA_KEY));

        SaveData.Delete();
        Assert.False(store.HasKey(SaveData.SAVE_DATA_KEY));
        // After the delete, Load takes the first-start path again and begins at 0.
        Assert.Equal(0, SaveData.Load().SaveDataModel.LevelIndex);
    }

    /// <summary>
    /// Four ways to fail: no JSON at all, valid JSON of the wrong shape, a field of the wrong type,
    /// and a record cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"LevelIndex\":\"three\"}")]
    [InlineData("{\"LevelIndex\":")]
    public void A_record_that_does_not_parse_is_replaced_by_a_fresh_one_and_logged(string stored)
    {
        using var host = new HeadlessHost(store: new MemoryKeyValueStore());
        host.Scene.Store!.SetString(SaveData.SAVE_DATA_KEY, stored);
        using var log = new LogCapture();

        var data = SaveData.Load();

        Assert.Equal(0, data.SaveDataModel.LevelIndex);
        // The replacement is stored at once, so the next start finds a good record and does not
        // warn again.
        Assert.Equal("{\"LevelIndex\":0}", host.Scene.Store.GetString(SaveData.SAVE_DATA_KEY));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(SaveData.SAVE_DATA_KEY));
    }

    [Fact]
    public void The_record_logs_its_value_between_two_rules()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        new SaveData(new SaveDataModel { LevelIndex = 3 }).Log();

        var rule = new string('=', 40);
        // The comparison covers the whole log in order, so an extra line would fail it as well.
        Assert.Equal([rule, "[SaveDataModel] LevelIndex: 3", rule], log.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// A group is a parameter name, an underscore and a value. In the last row "x" is no number, so
    /// the interval stays 60, and Other_50 names no parameter, so the enemy rate stays 100; the
    /// valid player group after them is still read as 200.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 60, 100f, 100f)]
    [InlineData(new[] { "InterstitialInterval_30", "EnemyAttackingDamageValueRate_50", "PlayerAttackingDamageValueRate_200" }, 30, 50f, 200f)]
    [InlineData(new[] { "InterstitialInterval_x", "Other_50", "PlayerAttackingDamageValueRate_200" }, 60, 100f, 200f)]
    public void The_tuned_values_come_from_the_assigned_groups_with_the_defaults_where_a_group_is_missing_or_not_a_number(string[] groups, int interval, float enemyRate, float playerRate)
    {
        using var host = new HeadlessHost(store: new MemoryKeyValueStore());
        var system = new GameObject("SystemService").AddComponent<SystemService>();
        var parameters = new ABTestParameters();
        system.ManualStart(parameters.AbTestEntries, null);
        // Set after ManualStart, so that the list of the case stands and not whatever groups the
        // start assigned. InitializeParameters reads it afterwards.
        system.Record!.testGroupValues = groups.ToList();
        using var log = new LogCapture();

        parameters.InitializeParameters(system);

        Assert.Equal(interval, parameters.InterstitialInterval);
        Assert.Equal(enemyRate, parameters.EnemyAttackingDamageValueRate);
        Assert.Equal(playerRate, parameters.PlayerAttackingDamageValueRate);
        Assert.Equal("[ABTestParameters.InitializeParameters] ABTest params - 0, InterstitialInterval, " + interval, log.Lines[0].Message);
    }
}
