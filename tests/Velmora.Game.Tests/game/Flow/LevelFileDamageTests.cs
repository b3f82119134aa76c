/*
 * Feeds broken level data to the reader and the level manager and checks how each fault is
 * reported. The first two theories write JSON to a temporary path and read it back through
 * LevelTemplates, expecting a ContentException that carries path, place and reason. The last two
 * tests bypass reading: they register a template that throws while it is built, then let the game
 * meet it in its level list.
 */
using System.Text;
using Game;
using Velmora.Engine;
using Velmora.Tests.Shared;

namespace Velmora.Game.Tests.game.Flow;

/// <summary>Damaged level files are refused by file, place and reason; the game skips a level it cannot build.</summary>
public sealed class LevelFileDamageTests : IDisposable
{
    /// <summary>
    /// Shared by the test instances, because the resource names it numbers live in a static
    /// registry.
    /// </summary>
    private static int _registered;
    /// <summary>
    /// xUnit creates an instance for each test case, so each case writes to a folder of its own,
    /// removed in Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-levels").FullName;
    private readonly string _path;

    public LevelFileDamageTests() => _path = Path.Combine(_folder, "Damaged.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Damage => new(DamagedFiles.Names());

    /// <summary>
    /// Two outcomes pass: the reader refuses the copy with a ContentException, or the level it
    /// yields plays for 60 frames without errors. Another exception type from the reader is not
    /// caught and fails the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_copy_of_a_shipped_level_is_refused_by_name_or_plays(string damage)
    {
        DamagedFiles.Make(damage, File.ReadAllBytes(LevelTemplates.PathOf("Level2")), _path);

        LevelData data;
        try
        {
            data = LevelTemplates.Read(_path);
        }
        catch (ContentException error)
        {
            Assert.Equal(_path, error.FilePath);
            Assert.NotEmpty(error.Reason);
            return;
        }

        var name = Register(new Template("Damaged", root => LevelBuilder.Build(root, data)));
        using var game = new GameFixture(levels: [name]);
        game.RunUntilPlaying();
        game.Host.RunFrames(60);
        // The fixture has no ad network, which the kit reports as an error of its own.
        Assert.DoesNotContain(game.Lines, l => l.Level is LogLevel.Exception
            || (l.Level is LogLevel.Error && !l.Message.StartsWith("[ScalabilityAdWrapper]", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row holds the JSON, the start of the expected place and a piece of the reason. The
    /// position 1e39 is valid JSON but exceeds the float range of about 3.4e38, so it must be
    /// refused as not finite.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { """{ "Arena": { "Size": [12] } }""", "values", "Arena.Size needs two numbers" },
        { """{ "Arena": { "Size": "wide" } }""", "Arena.Size", "" },
        { """{ "Player": { "Fighter": "../Fighters/Player" } }""", "Player.Fighter", "not a name" },
        { """{ "Enemies": [ { "Fighter": "EnemyGrunt", "Yaw": "NaN" } ] }""", "Enemies[0].Yaw", "" },
        { """{ "Camera": { "FieldOfView": 0 } }""", "Camera.FieldOfView", "must lie in" },
        { """{ "Props": [ { "Body": "Crate", "Position": [0, 0, 1e39] } ] }""", "values", "Props[0].Position must be finite" },
        { """{ "Enemies": [ { "Fighter": "Nobody" } ] }""", "Enemies[0].Fighter", "no fighter template 'Nobody'" },
        { """{ "Level": { "_playerControllerSpawner": {} } }""", "Level._playerControllerSpawner", "reference" },
        { """{ "Enemies": [ { "Controller": { "_minMovePower": -1 } } ] }""", "Enemies[0].Controller._minMovePower", "must lie in" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_named_with_its_place_and_reason(string json, string place, string reason)
    {
        File.WriteAllText(_path, json, Encoding.UTF8);

        var error = Assert.Throws<ContentException>(() => LevelTemplates.Read(_path));

        Assert.Equal(_path, error.FilePath);
        // Only the start is compared, so the reported place may carry further detail.
        Assert.StartsWith(place, error.Place);
        Assert.Contains(reason, error.Reason);
    }

    [Fact]
    public void A_level_that_cannot_be_built_is_skipped_with_a_warning_and_the_next_one_plays()
    {
        TestLevels.Register();
        var broken = Register(Broken());
        using var game = new GameFixture(levels: [broken, TestLevels.NoEnemies]);

        game.RunUntilPlaying();

        // The broken level is first in the list, so reaching the second one proves the manager
        // moved on by itself.
        Assert.Equal(TestLevels.NoEnemies, game.Main.LevelManager.CurrentLevelName);
        Assert.Contains(game.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"skipped level {broken}: Broken.json: Fighters: test damage"));
    }

    [Fact]
    public void When_no_level_of_the_list_can_be_built_the_fault_ends_the_run()
    {
        // Two broken entries make the manager run out of levels rather than merely skip one. The
        // exception passes through the host loop to the caller.
        using var game = new GameFixture(levels: [Register(Broken()), Register(Broken())]);

        var error = Assert.Throws<ContentException>(() => game.Host.RunFrames(10));

        // The final error still names the broken level's file, although its reason now speaks of
        // the list.
        Assert.Equal("Broken.json", error.FilePath);
        Assert.Contains("no level of the list can be played", error.Reason);
    }

    /// <summary>
    /// The exception is thrown when the template is built, not when it is registered, so the fault
    /// appears during level loading.
    /// </summary>
    private static Template Broken() => new("Broken", _ => throw new ContentException("Broken.json", "Fighters", "test damage"));

    private static string Register(Template level)
    {
        // The atomic increment keeps names distinct when tests run in parallel: DamageTest1,
        // DamageTest2 and so on. The returned name is what goes into a level list.
        var name = "DamageTest" + System.Threading.Interlocked.Increment(ref _registered);
        Resources.Register(LevelManager.LevelsDir + "/" + name, level);
        return name;
    }
}
