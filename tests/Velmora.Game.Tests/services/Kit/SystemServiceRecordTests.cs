/*
 * Checks how `SystemService` creates, loads, repairs and saves its settings record, and how test
 * groups and user data are read back from it. Most tests write JSON under `settingsSaveDataKey`
 * before they build the fixture, because the record is loaded when the service starts. Others run
 * two fixtures one after the other on the same store to act as two launches. A group is stored as
 * its prefix, an underscore and the value drawn, at the list position given by the entry's index.
 */
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Kit;

public class SystemServiceRecordTests
{
    [Fact]
    public void First_start_creates_and_saves_a_record_with_groups_drawn_once_per_install()
    {
        var store = new MemoryKeyValueStore();
        var assigned = 0;
        List<string> firstGroups;
        // The first fixture is disposed before the second is built, so only the store carries
        // anything over.
        using (var first = new SystemServiceFixture(store, 1080, 2400, 420f))
        {
            first.Start(onAssign: () => assigned++);
            // The display is 420 dpi, yet a new record starts at a render dpi of 250 and without
            // multisampling, which is stored as 1.
            var record = first.Service.Record!;
            Assert.Equal(1, record.msaa);
            Assert.Equal(250f, record.renderDpi, 3);
            Assert.True(record.vibrationEnabled && record.soundEnabled && record.testGroupAssigned);
            firstGroups = record.testGroupValues!;
            // Each pattern accepts both values of its entry, so the test does not depend on what
            // the seed draws.
            Assert.Collection(firstGroups,
                g => Assert.Matches("^InterstitialInterval_(60|30)$", g),
                g => Assert.Matches("^EnemyAttackingDamageValueRate_(100|50)$", g),
                g => Assert.Matches("^PlayerAttackingDamageValueRate_(100|200)$", g));
            Assert.Contains("\"testGroupAssigned\":true", first.StoredRecord);

            // The groups reach analytics as user properties once the start-up routine has run.
            Assert.Equal(firstGroups.Select((g, i) => new KeyValuePair<string, string>("test_group_" + i, g)), first.Analytics.UserProperties);
        }

        // Another seed would draw differently: the stored groups win, and the callback stays silent.
        using var second = new SystemServiceFixture(store, seed: 99);
        second.Start(onAssign: () => assigned++);
        Assert.Equal(firstGroups, second.Service.Record!.testGroupValues);
        // Still 1: the callback runs when groups are drawn, not when stored ones are loaded.
        Assert.Equal(1, assigned);
    }

    /// <summary>
    /// Look-ups go by list position, so gaps have to be filled. Index 1 has a null entry, index 3
    /// has no values and index 4 is not listed; each becomes an empty string, and `F` still lands
    /// at position 5.
    /// </summary>
    [Fact]
    public void Groups_are_padded_to_their_index_and_entries_without_values_are_skipped_with_an_error()
    {
        using var fixture = new SystemServiceFixture();
        fixture.Start([new AbTestEntry(0, "A", ["x"]), null, new AbTestEntry(2, "C", ["y"]), new AbTestEntry(3, "D", []), new AbTestEntry(5, "F", ["z"])]);

        Assert.Equal(["A_x", "", "C_y", "", "", "F_z"], fixture.Service.Record!.testGroupValues!);
        Assert.Contains("SystemService.InitializeAbTest(): Entry has no value. index=3 prefix=D", fixture.Messages(LogLevel.Error));
        // Position 3 holds the empty padding string, which does not start with `D_`, so the
        // caller's default comes back.
        Assert.Equal("default", fixture.Service.GetTestGroupStringValue(3, "D", "default"));
    }

    /// <summary>
    /// Without entries there is nothing to draw, but the flag is still set, so a later start treats
    /// the groups as settled. A raw look-up past the end of the list gives null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void An_empty_entry_list_still_marks_the_groups_assigned()
    {
        using var fixture = new SystemServiceFixture();
        fixture.Start([]);
        Assert.True(fixture.Service.Record!.testGroupAssigned);
        Assert.Null(fixture.Service.GetTestGroupRawValue(0));
    }

    /// <summary>
    /// The stored text must start with the prefix and an underscore. `Spee` therefore does not
    /// match `Speed_5`, while `Speed_` does match and yields an empty string, not the default.
    /// Index 1 is past the end of a one-item list and gives the default.
    /// </summary>
    public static TheoryData<string, int, string, string, string> StringLookups => new()
    {
        // stored, index, prefix, default, expected
        { "InterstitialInterval_30", 0, "InterstitialInterval", "d", "30" },
        { "Speed_", 0, "Speed", "d", "" },
        { "Speed_5", 0, "Spee", "d", "d" },
        { "Other_5", 0, "Speed", "d", "d" },
        { "Speed_5", 1, "Speed", "d", "d" },
    };

    [Theory]
    [MemberData(nameof(StringLookups))]
    public void String_look_up_takes_the_text_after_the_prefix_or_the_default(string stored, int index, string prefix, string defaultValue, string expected)
    {
        using var fixture = StartWithGroups(stored);
        Assert.Equal(expected, fixture.Service.GetTestGroupStringValue(index, prefix, defaultValue));
    }

    /// <summary>
    /// Only `on` and `off` count as values. `yes`, an empty value and a foreign prefix all give the
    /// default, which is why `Foo_yes` appears with both defaults.
    /// </summary>
    [Theory]
    [InlineData("Foo_ON", true, true)]
    [InlineData("Foo_Off", true, false)]
    [InlineData("Foo_yes", false, false)]
    [InlineData("Foo_yes", true, true)]
    [InlineData("Foo_", true, true)]
    [InlineData("Bar_on", false, false)]
    public void Bool_look_up_reads_on_and_off_in_any_case(string stored, bool defaultValue, bool expected)
    {
        using var fixture = StartWithGroups(stored);
        Assert.Equal(expected, fixture.Service.GetTestGroupBoolValue(0, "Foo", defaultValue));
    }

    /// <summary>
    /// The int and float look-ups parse on their own: `N_2.5` is no integer, so the int falls back
    /// to 7 while the float reads 2.5. An empty value falls back in both, unlike in the string
    /// look-up.
    /// </summary>
    [Theory]
    [InlineData("N_30", 30, 30f)]
    [InlineData("N_", 7, 7f)]
    [InlineData("N_abc", 7, 7f)]
    [InlineData("N_2.5", 7, 2.5f)]
    [InlineData("M_30", 7, 7f)]
    public void Number_look_ups_parse_or_fall_back_to_the_default(string stored, int expectedInt, float expectedFloat)
    {
        using var fixture = StartWithGroups(stored);
        Assert.Equal(expectedInt, fixture.Service.GetTestGroupIntValue(0, "N", 7));
        Assert.Equal(expectedFloat, fixture.Service.GetTestGroupFloatValue(0, "N", 7f));
    }

    [Fact]
    public void Entry_look_ups_take_index_and_prefix_from_the_entry_and_a_null_entry_gives_the_default()
    {
        using var fixture = StartWithGroups("InterstitialInterval_30", "EnemyAttackingDamageValueRate_50", "PlayerAttackingDamageValueRate_100");
        Assert.Equal(30, fixture.Service.GetTestGroupIntValue(SystemServiceFixture.GameEntries[0], 60));
        Assert.Equal(50f, fixture.Service.GetTestGroupFloatValue(SystemServiceFixture.GameEntries[1], 100f));
        Assert.Equal(60, fixture.Service.GetTestGroupIntValue(null, 60));
        // The raw look-up returns the whole stored string, prefix included, and needs only the
        // index.
        Assert.Equal("PlayerAttackingDamageValueRate_100", fixture.Service.GetTestGroupRawValue(2));
    }

    /// <summary>
    /// Three ways to fail: broken JSON, a valid array where an object is expected, and a field of
    /// the wrong type. Each must end in one logged exception and a working record, not in a failed
    /// start.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"msaa\":\"many\"}")]
    public void A_record_that_does_not_parse_is_logged_and_replaced_by_a_fresh_one(string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SystemService.settingsSaveDataKey, stored);
        using var fixture = new SystemServiceFixture(store);
        fixture.Start();

        Assert.Single(fixture.Messages(LogLevel.Exception));
        Assert.True(fixture.Service.Record!.testGroupAssigned);
        Assert.Equal(3, fixture.Service.Record.testGroupValues!.Count);
        // `totalPlayTime` is the first field written, so this prefix shows that the bad text was
        // overwritten with a new record.
        Assert.StartsWith("{\"totalPlayTime\":0,", fixture.StoredRecord);
    }

    /// <summary>
    /// Zero is not usable for either field, so they get the values of a new record, 1 and 250,
    /// while the play time of 12.5 is kept.
    /// </summary>
    [Fact]
    public void A_stored_record_without_multisampling_or_dpi_is_repaired_before_use()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SystemService.settingsSaveDataKey, "{\"msaa\":0,\"renderDpi\":0,\"testGroupAssigned\":true,\"totalPlayTime\":12.5}");
        using var fixture = new SystemServiceFixture(store, 1080, 2400, 420f);
        fixture.Start();

        var record = fixture.Service.Record!;
        Assert.Equal(1, record.msaa);
        Assert.Equal(250f, record.renderDpi, 3);
        Assert.Equal(12.5, record.totalPlayTime);
        // The stored flag says the groups are assigned, so none are drawn even though the list is
        // missing.
        Assert.Null(record.testGroupValues);
    }

    /// <summary>
    /// The field names are the keys of the stored JSON. Renaming one would leave the value in
    /// existing records unread, and reordering them breaks the prefix checks on the stored text in
    /// these tests.
    /// </summary>
    [Fact]
    public void The_record_is_stored_as_its_fields_in_order()
    {
        using var fixture = new SystemServiceFixture();
        fixture.Start([]);
        var keys = System.Text.Json.JsonDocument.Parse(fixture.StoredRecord).RootElement.EnumerateObject().Select(p => p.Name);
        Assert.Equal(
            ["totalPlayTime", "vibrationEnabled", "soundEnabled", "testGroupAssigned", "reviewRequested", "testGroupValues", "renderDpi",
             "msaa", "interstitialCount", "rewardedCount", "bannerCount", "firstOpenTime", "userData"],
            keys);
    }

    /// <summary>
    /// Starts a service whose record already holds these groups. `testGroupAssigned` must be true,
    /// otherwise `Start` would draw new groups from `GameEntries`. The caller disposes the fixture.
    /// </summary>
    private static SystemServiceFixture StartWithGroups(params string[] groups)
    {
        var store = new MemoryKeyValueStore();
        var record = new SystemService.SaveData(250f) { testGroupAssigned = true, testGroupValues = groups.ToList() };
        store.SetString(SystemService.settingsSaveDataKey, JsonRecords.ToJson(record));
        var fixture = new SystemServiceFixture(store);
        fixture.Start();
        return fixture;
    }
}

/// <summary>
/// Round-trips a caller-defined object through the `userData` field of the settings record, where
/// it is kept as JSON text inside the JSON record. Loading gives a new object when there is no data
/// or when the text does not parse, and saving reports failure through its result. Two fixtures on
/// one store show that the data outlives the first service.
/// </summary>
public class SystemServiceUserDataTests
{
    public sealed class Progress
    {
        public int Coins;
        public string? Skin;
    }

    [Fact]
    public void User_data_round_trips_through_the_stored_record_and_falls_back_to_a_new_object()
    {
        var store = new MemoryKeyValueStore();
        using (var first = new SystemServiceFixture(store))
        {
            first.Start();
            Assert.Equal(0, first.Service.LoadUserData<Progress>().Coins);
            Assert.True(first.Service.SaveUserData(new Progress { Coins = 12, Skin = "red" }));
            // A failed save returns false and logs the exception. The earlier data stays in place,
            // as the second fixture still loads 12 and `red`.
            Assert.False(first.Service.SaveUserData(new SelfReferencing()));
            Assert.Single(first.Messages(LogLevel.Exception));
        }

        using var second = new SystemServiceFixture(store);
        second.Start();
        var loaded = second.Service.LoadUserData<Progress>();
        Assert.Equal((12, "red"), (loaded.Coins, loaded.Skin));

        // Set in memory only: an array cannot be read as `Progress`, so the load logs one
        // exception and returns a new object.
        second.Service.Record!.userData = "[1]";
        Assert.Equal(0, second.Service.LoadUserData<Progress>().Coins);
        Assert.Single(second.Messages(LogLevel.Exception));
    }

    /// <summary>A record the JSON writer refuses: it contains itself.</summary>
    public sealed class SelfReferencing
    {
        public SelfReferencing? Self;

        /// <summary>
        /// The object points to itself from construction on, so writing it out would never reach an
        /// end.
        /// </summary>
        public SelfReferencing() => Self = this;
    }
}
