/*
 * Feeds broken or unsuitable fighter templates to the reader and the factory. One theory damages
 * copies of the Player template and accepts either a full error or a fighter that survives a short
 * run; another takes hand-written JSON faults and demands the error. Two more tests cover unknown
 * names, which only cause warnings, and a body that reads well but cannot carry a fighter, which
 * is refused when the fighter is built.
 */
using System.Numerics;
using System.Text;
using Game;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;
using Velmora.Tests.Shared;

namespace Velmora.Game.Tests.combat;

/// <summary>Damaged fighter templates: each gives an error naming the file, the place and the reason, or a fighter that stands and fights.</summary>
public sealed class FighterTemplateDamageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own folder and
    /// no damaged file can reach another case.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-fighters").FullName;
    private readonly string _path;

    public FighterTemplateDamageTests() => _path = Path.Combine(_folder, "Damaged.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The theory data holds only names; Make turns a name into damaged bytes inside the test.
    /// </summary>
    public static TheoryData<string> Damage => new(DamagedFiles.Names());

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_copy_of_a_shipped_template_is_refused_by_name_or_builds_a_working_fighter(string damage)
    {
        DamagedFiles.Make(damage, File.ReadAllBytes(FighterTemplates.PathOf("Player")), _path);

        FighterTemplateData data;
        // Only ContentException is caught, so a parser or conversion exception that escapes the
        // reader fails the test.
        try
        {
            data = FighterTemplateReader.Read(_path);
        }
        catch (ContentException error)
        {
            Assert.Equal(_path, error.FilePath);
            Assert.NotEmpty(error.Place);
            Assert.NotEmpty(error.Reason);
            // A refusal with path, place and reason ends the case as passed; data that could be
            // read goes on to be built and run.
            return;
        }

        AssertFights(data);
    }

    /// <summary>
    /// The columns are the fault's name, the JSON text, the start of the expected place and a
    /// fragment of the expected reason. A negative mass under ChildJoints, for example, must be
    /// placed at ChildJoints.RigidbodyMass with a reason that shows the lower bound 0.001.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "array at the root", "[1, 2]", "file", "not a JSON object" },
        { "bare NaN", """{ "DriveDamper": NaN }""", "line 1", "" },
        { "not UTF-8", "\u00ff\u00fe{", "line 1", "" },
        { "an object for a number", """{ "DriveDamper": { "x": 1 } }""", "DriveDamper", "" },
        { "text for a number", """{ "DriveDamper": "80" }""", "DriveDamper", "" },
        { "NaN as text", """{ "RootJoint": { "RigidbodyMass": "NaN" } }""", "RootJoint.RigidbodyMass", "" },
        { "text for a record", """{ "RootJoint": "soft" }""", "RootJoint", "" },
        { "negative mass", """{ "ChildJoints": { "RigidbodyMass": -7 } }""", "ChildJoints.RigidbodyMass", "[0.001" },
        { "number beyond a float", """{ "RootDriveDamper": 1e39 }""", "RootDriveDamper", "" },
        { "chase of zero", """{ "IKChaseMultiplier": 0 }""", "IKChaseMultiplier", "must lie in" },
        { "deep nesting", """{ "Character": { "_x": """ + new string('[', 200) + new string(']', 200) + " } }", "line 1", "depth" },
        { "an object reference", """{ "Character": { "_weaponsInfo": [] } }""", "Character._weaponsInfo", "reference" },
        { "NaN override", """{ "Sword": { "_attackingDamageValue": "NaN" } }""", "Sword._attackingDamageValue", "Single" },
        { "negative override", """{ "Parts": { "HitPoint": -5 } }""", "Parts.HitPoint", "must lie in" },
        { "null section", """{ "Character": null }""", "Character", "is null" },
        { "a name twice at the top", """{ "DriveDamper": 1, "DriveDamper": 2 }""", "file", "Duplicate property 'DriveDamper'" },
        { "a name twice in a section", """{ "Sword": { "_attackingDamageValue": 1, "_attackingDamageValue": 2 } }""", "file", "Duplicate property '_attackingDamag" },
        { "body outside its folder", """{ "Body": "../Fighters/Player" }""", "Body", "not a body name" },
        { "body never baked", """{ "Body": "Nobody" }""", "Body", "no baked body" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_named_with_its_place_and_reason(string fault, string json, string place, string reason)
    {
        // The row that is not UTF-8 needs raw bytes: encoding its string would turn U+00FF and
        // U+00FE into valid two-byte sequences, whereas the byte 0xFF never occurs in UTF-8.
        File.WriteAllBytes(_path, fault == "not UTF-8" ? [0xFF, 0xFE, (byte)'{'] : Encoding.UTF8.GetBytes(json));

        var error = Assert.Throws<ContentException>(() => FighterTemplateReader.Read(_path));

        Assert.Equal(_path, error.FilePath);
        Assert.StartsWith(place, error.Place);
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith($"{_path}: {error.Place}: ", error.Message);
    }

    [Fact]
    public void Names_that_match_nothing_are_warned_about_and_the_rest_still_reads()
    {
        // One unknown name stands at the top and one inside a section, with a valid number between
        // them. Expected are exactly two warnings, the number 60 kept, and the unknown setting
        // left out of data.Character.
        File.WriteAllText(_path, """{ "Bdy": "Player", "DriveDamper": 60, "Character": { "_noSuchSetting": 1 } }""");
        using var log = new LogCapture();

        var data = FighterTemplateReader.Read(_path);

        Assert.Equal(60f, data.DriveDamper);
        Assert.Empty(data.Character);
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains(_path) && w.Contains("'Bdy'"));
        Assert.Contains(warnings, w => w.Contains(_path) && w.Contains("'_noSuchSetting'"));
    }

    [Fact]
    public void A_template_of_a_body_without_the_bones_a_fighter_needs_is_refused_by_the_body_file()
    {
        // Parsing succeeds, so the refusal has to come later, from building the fighter, and must
        // name the body's file and not the template path given here.
        var data = FighterTemplateReader.Parse("""{ "Body": "Crate" }"""u8, _path);
        using var scene = new FighterScene();

        // The lambda covers both creating the template and placing the fighter, so the test does
        // not fix which of the two steps refuses.
        var error = Assert.Throws<ContentException>(() => scene.Add(Vector3.Zero, FighterFactory.CreateTemplate("Crate fighter", data)));

        Assert.EndsWith("Crate.vxb", error.FilePath);
        Assert.Contains("static", error.Reason);
    }

    private static void AssertFights(FighterTemplateData data)
    {
        // Capturing starts before the scene and the fighters exist, so errors logged while they
        // are built count as well.
        using var log = new LogCapture();
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero, FighterFactory.CreateTemplate("Damaged", data));
        // The opponent is built from default data, because Add gets no template here.
        scene.Add(new Vector3(1.5f, 0f, 0f));
        fighter.SetIsAttacking(true);
        scene.Run(50);

        Assert.DoesNotContain(log.Lines, l => l.Level is LogLevel.Exception or LogLevel.Error);
        // The squared length is finite only if X, Y and Z all are, so one check per body finds a
        // NaN or an infinity in any coordinate.
        Assert.All(fighter.GetComponentsInChildren<Rigidbody>(), body => Assert.True(float.IsFinite(body.Position.LengthSquared())));
    }
}
