/*
 * Pins down how JsonRecords writes objects as JSON and reads them back. ToJson and FromJson deal
 * in public fields and properties, and FromJson answers unfitting text with null.
 * FromJsonOverwrite instead changes an existing object, private fields included, returns the names
 * it could not place, and throws a JsonException when the text does not fit. The nested classes
 * supply the shapes for these cases.
 */
using System.Numerics;
using System.Text.Json;

namespace Velmora.Engine.Tests.Json;

public sealed class JsonRecordsTests
{
    public sealed class SaveRecord
    {
        public int LevelIndex;
    }

    public sealed class MixedRecord
    {
        public string Name = "n";
        public float Rate { get; set; } = 0.5f;
        public Vector3 Offset;
        public int[] Counts = [1];
        private int _hidden = 9;

        /// <summary>
        /// A property with only a getter is still written by ToJson, whereas the private field
        /// behind it is not.
        /// </summary>
        public int Hidden => _hidden;
    }

    [Fact]
    public void ToJson_writes_public_fields_and_properties_compactly()
    {
        Assert.Equal("{\"LevelIndex\":3}", JsonRecords.ToJson(new SaveRecord { LevelIndex = 3 }));
        // The properties Rate and Hidden come before the fields, although Name is declared first;
        // a comparison of whole strings depends on this order.
        Assert.Equal(
            "{\"Rate\":0.5,\"Hidden\":9,\"Name\":\"n\",\"Offset\":{\"X\":1,\"Y\":0,\"Z\":-2.5},\"Counts\":[1]}",
            JsonRecords.ToJson(new MixedRecord { Offset = new Vector3(1, 0, -2.5f) }));
    }

    [Fact]
    public void A_record_round_trips_and_unknown_members_are_ignored()
    {
        // NaN has no number form in standard JSON, so this value shows that writing and reading
        // agree on a way to carry it.
        var record = JsonRecords.FromJson<MixedRecord>(JsonRecords.ToJson(new MixedRecord { Name = "x", Rate = float.NaN, Offset = Vector3.One }));
        Assert.NotNull(record);
        Assert.Equal("x", record.Name);
        Assert.True(float.IsNaN(record.Rate));
        Assert.Equal(Vector3.One, record.Offset);

        var withExtras = JsonRecords.FromJson<SaveRecord>("{\"Version\":2,\"LevelIndex\":7,\"Nested\":{\"A\":[1,2]}}");
        Assert.Equal(7, withExtras?.LevelIndex);
    }

    /// <summary>
    /// Besides broken syntax, these cases cover whole values of the wrong kind, such as an array or
    /// a string that itself contains an object, and numbers that do not fit an int: 3.5 has a
    /// fraction and 99999999999 is above 2147483647.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("[{\"LevelIndex\":3}]")]
    [InlineData("3")]
    [InlineData("\"{\\\"LevelIndex\\\":3}\"")]
    [InlineData("true")]
    [InlineData("{")]
    [InlineData("{\"LevelIndex\":3")]
    [InlineData("{\"LevelIndex\":3} trailing")]
    [InlineData("{\"LevelIndex\":\"three\"}")]
    [InlineData("{\"LevelIndex\":3.5}")]
    [InlineData("{\"LevelIndex\":99999999999}")]
    [InlineData("{'LevelIndex':3}")]
    public void Text_that_is_not_a_fitting_json_object_is_no_record(string? json)
    {
        Assert.Null(JsonRecords.FromJson<SaveRecord>(json));
    }

    /// <summary>
    /// Names are matched by exact case, so levelindex is ignored as unknown and the field keeps 0.
    /// A rejected text would give null here, not 0.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData(" \r\n\t{\"LevelIndex\":3} ", 3)]
    [InlineData("{\"levelindex\":3}", 0)]
    public void Any_json_object_is_a_record(string json, int levelIndex)
    {
        Assert.Equal(levelIndex, JsonRecords.FromJson<SaveRecord>(json)?.LevelIndex);
    }

    /// <summary>
    /// The values live in private fields and are read through getters, so the overwrite tests set
    /// them by field name and check them from outside.
    /// </summary>
    public class Settings
    {
        private float _maxScaleMultiplier = 1f;
        private bool _enabledAutoPlay = false;
        private Inner _inner = new();
        private Vector3 _offset = new(1, 2, 3);
        private List<int> _steps = [1, 2, 3];
        /// <summary>
        /// A delegate cannot be filled from JSON, so its name is reported as unknown even though
        /// the field is public.
        /// </summary>
        public Action? OnChanged;

        public float MaxScaleMultiplier => _maxScaleMultiplier;
        public bool EnabledAutoPlay => _enabledAutoPlay;
        public Inner InnerSettings => _inner;
        public Vector3 Offset => _offset;
        public List<int> Steps => _steps;
        public int Count { get; set; } = 4;
    }

    /// <summary>
    /// Reflection on a derived type does not return the private fields of its base, so this class
    /// shows that both levels are reached.
    /// </summary>
    public sealed class DerivedSettings : Settings
    {
        private int _extra = 0;

        public int Extra => _extra;
    }

    public sealed class Inner
    {
        private int _hitPoints = 10;
        private string _tag = "Voxel";

        public int HitPoints => _hitPoints;
        public string Tag => _tag;
    }

    [Fact]
    public void Overwrite_sets_private_fields_by_name_and_leaves_the_rest()
    {
        var settings = new DerivedSettings();
        var unknown = JsonRecords.FromJsonOverwrite(
            "{ \"_maxScaleMultiplier\": 2.5, \"_enabledAutoPlay\": true, \"_extra\": 6, \"Count\": 8, \"_steps\": [7] }",
            settings);

        Assert.Empty(unknown);
        Assert.Equal(2.5f, settings.MaxScaleMultiplier);
        Assert.True(settings.EnabledAutoPlay);
        Assert.Equal(6, settings.Extra);
        Assert.Equal(8, settings.Count);
        // The array replaces the list's old contents 1, 2, 3 and is not appended to them.
        Assert.Equal([7], settings.Steps);
        Assert.Equal(new Vector3(1, 2, 3), settings.Offset);
        Assert.Equal(10, settings.InnerSettings.HitPoints);
    }

    [Fact]
    public void Overwrite_fills_nested_records_and_structs_in_place()
    {
        var settings = new Settings();
        // Kept from before the overwrite, to show that the nested object is filled and not
        // exchanged for a new one.
        var inner = settings.InnerSettings;
        var unknown = JsonRecords.FromJsonOverwrite("{ \"_inner\": { \"_hitPoints\": 3 }, \"_offset\": { \"Y\": 5 } }", settings);

        Assert.Empty(unknown);
        Assert.Same(inner, settings.InnerSettings);
        Assert.Equal(3, inner.HitPoints);
        Assert.Equal("Voxel", inner.Tag);
        // Only Y is named in the text, so X and Z keep their starting values 1 and 3.
        Assert.Equal(new Vector3(1, 5, 3), settings.Offset);
    }

    [Fact]
    public void Overwrite_reports_names_that_match_no_member()
    {
        var settings = new Settings();
        var unknown = JsonRecords.FromJsonOverwrite(
            "{ \"_MaxScaleMultiplier\": 9, \"_inner\": { \"_hp\": 1 }, \"MaxScaleMultiplier\": 9, \"OnChanged\": null, \"_maxScaleMultiplier\": 1.5 }",
            settings);

        // Unknown names are returned in text order, nested ones as a dotted path. The first
        // differs only in case, and MaxScaleMultiplier has no setter. None of them prevents the
        // valid last entry from being applied.
        Assert.Equal(["_MaxScaleMultiplier", "_inner._hp", "MaxScaleMultiplier", "OnChanged"], unknown);
        Assert.Equal(1.5f, settings.MaxScaleMultiplier);
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("2.5")]
    [InlineData("{ \"_maxScaleMultiplier\": ")]
    [InlineData("{ \"_maxScaleMultiplier\": \"big\" }")]
    [InlineData("{ \"_enabledAutoPlay\": null }")]
    public void Overwrite_rejects_text_that_does_not_fit(string json)
    {
        // ThrowsAny also accepts subclasses, which System.Text.Json uses for syntax errors, so
        // broken text and values of the wrong type can share one check.
        var exception = Assert.ThrowsAny<JsonException>(() => JsonRecords.FromJsonOverwrite(json, new Settings()));
        Assert.NotEmpty(exception.Message);
    }
}
