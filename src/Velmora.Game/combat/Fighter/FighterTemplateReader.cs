/*
 * Turns the bytes of a designer's JSON file into a FighterTemplateData, or throws at the first
 * fault it meets. Read loads the bytes and Parse hands them to ParseChecked, which builds a node
 * tree, prunes unknown members, deserializes the rest and ends in Check for the rules that types
 * cannot express. The override sections stay JsonObjects: CheckOverrides test-reads their values
 * against the target type, discards the results and leaves the JSON in place, minus unknown names.
 * The class keeps no state between calls.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using ActiveRagdoll;
using MeshVoxelization;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Reads a fighter template file (content/Fighters/NAME.json) without trusting it: the JSON must be
/// one object of the template's members; every number must be finite and in its range; the body it
/// names must be a plain name of a baked body that exists; and the overrides may only set settings
/// (numbers, switches, text, enums, small value records) of their target, never an object reference.
/// Any fault is a <see cref="ContentException"/> naming the file, the member and the reason; names
/// that match nothing are warned about and dropped.
/// </summary>
public static class FighterTemplateReader
{
    public const long MaxFileBytes = 1 << 20;
    public const int MaxDepth = 16;

    /// <summary>Far above any sensible spring, mass, force or damage; below what makes physics overflow.</summary>
    public const float MaxMagnitude = 1e7f;

    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, and the template's members
    /// are fields, so without it the file's values would be silently ignored. Strict number
    /// handling refuses a quoted "5" where a number is expected.
    /// </summary>
    private static readonly JsonSerializerOptions Strict = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// Pairs a template section with the type its names are looked up on. Check fetches the section
    /// by reflection and casts it, so an entry must name a public JsonObject field of
    /// FighterTemplateData.
    /// </summary>
    private static readonly (string Section, Type Target)[] OverrideTargets =
    {
        (nameof(FighterTemplateData.Character), typeof(Character)),
        (nameof(FighterTemplateData.Sword), typeof(WeaponSword)),
        (nameof(FighterTemplateData.Parts), typeof(DestructibleVoxelPartsAttributes)),
        (nameof(FighterTemplateData.Bones), typeof(DestructibleVoxelBoneAttributes)),
        (nameof(FighterTemplateData.Mesh), typeof(DestructibleVoxelSkinnedMeshAttributes)),
    };

    public static FighterTemplateData Read(string path) => Parse(ContentFile.ReadBytes(path, MaxFileBytes), path);

    public static FighterTemplateData Parse(ReadOnlySpan<byte> utf8, string path)
    {
        // JsonException is absent from the filter because the inner methods catch it themselves,
        // while its position is at hand. Check runs inside this try too, so a duplicate name that
        // comes to light when an override section is enumerated is still reported with the path.
        try
        {
            return ParseChecked(utf8, path);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or FormatException)
        {
            // The node model reports some faults (a member named twice, text that is not UTF-8) this way.
            throw new ContentException(path, "file", exception.Message, exception);
        }
    }

    private static FighterTemplateData ParseChecked(ReadOnlySpan<byte> utf8, string path)
    {
        // The JSON reader refuses a byte order mark, so its three bytes are cut off first. Byte
        // positions reported for line one therefore count from after the mark.
        if (utf8.StartsWith(Encoding.UTF8.Preamble))
        {
            utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(utf8, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException exception)
        {
            throw new ContentException(path, PlaceOf(exception), Reason(exception), exception);
        }

        // A file holding the bare word null parses to a C# null instead of failing, and this test
        // catches it along with arrays and single values.
        if (root is not JsonObject members)
        {
            throw new ContentException(path, "file", $"holds {Describe(root)}, not a JSON object of template members");
        }

        // Loops over a copy, since removing a member from the live object would break its
        // enumeration.
        foreach (var (name, _) in members.ToArray())
        {
            if (JsonRecords.MemberType(typeof(FighterTemplateData), name) is null)
            {
                Log.Warning("[FighterTemplateReader] {0}: '{1}' is not a fighter template member; ignored", path, name);
                members.Remove(name);
            }
        }

        FighterTemplateData? data;
        try
        {
            // Members left out of the file keep their initializers, so {} yields the default
            // template. On failure the place comes from the JSON path, since a line number would
            // count in the node's re-serialized text and not in the file.
            data = members.Deserialize<FighterTemplateData>(Strict);
        }
        catch (JsonException exception)
        {
            throw new ContentException(path, Member(exception.Path), Reason(exception), exception);
        }

        if (data is null)
        {
            throw new ContentException(path, "file", "holds no template");
        }

        Check(data, path);
        return data;
    }

    /// <summary>
    /// The name test has to precede the File.Exists test, because PathOf builds a path from Body.
    /// </summary>
    private static void Check(FighterTemplateData data, string path)
    {
        if (!ContentLocation.IsPlainName(data.Body))
        {
            throw new ContentException(path, nameof(data.Body), $"'{data.Body}' is not a body name (letters, digits, '_' and '-')");
        }

        if (!File.Exists(DestructibleVoxelMeshResources.PathOf(data.Body)))
        {
            throw new ContentException(path, nameof(data.Body), $"no baked body '{data.Body}' ({DestructibleVoxelMeshResources.PathOf(data.Body)} is missing)");
        }

        CheckJoint(path, nameof(data.RootJoint), data.RootJoint);
        CheckJoint(path, nameof(data.ChildJoints), data.ChildJoints);
        Range(path, nameof(data.RootDriveDamper), data.RootDriveDamper, 0f, MaxMagnitude);
        Range(path, nameof(data.DriveDamper), data.DriveDamper, 0f, MaxMagnitude);
        // Zero would freeze the hand targets; above one they overshoot and oscillate.
        Range(path, nameof(data.IKChaseMultiplier), data.IKChaseMultiplier, float.Epsilon, 1f);

        // An omitted section keeps its empty JsonObject and passes with nothing to check; an
        // explicit null in the file replaces that object and is refused.
        foreach (var (section, target) in OverrideTargets)
        {
            var overrides = (JsonObject?)typeof(FighterTemplateData).GetField(section)!.GetValue(data)
                ?? throw new ContentException(path, section, "is null; leave it out or give an object");
            CheckOverrides(path, section, target, overrides);
        }
    }

    private static void CheckJoint(string path, string place, ActiveRagdollJointAttributes? joint)
    {
        if (joint is null)
        {
            throw new ContentException(path, place, "is null; leave it out or give an object");
        }

        // Joins section and field for the message: a RigidbodyMass of 0 in RootJoint is reported
        // at RootJoint.RigidbodyMass as "is 0; it must lie in [0.001, 1E+07]".
        void Field(string name, float value, float min, float max) => Range(path, place + "." + name, value, min, max);
        Field(nameof(joint.AngularXDrivePositionSpring), joint.AngularXDrivePositionSpring, 0f, MaxMagnitude);
        Field(nameof(joint.AngularYZDrivePositionSpring), joint.AngularYZDrivePositionSpring, 0f, MaxMagnitude);
        Field(nameof(joint.LinearLimitSpringSpring), joint.LinearLimitSpringSpring, 0f, MaxMagnitude);
        Field(nameof(joint.LinearLimitSpringDampler), joint.LinearLimitSpringDampler, 0f, MaxMagnitude);
        Field(nameof(joint.LinearLimitLimit), joint.LinearLimitLimit, 0f, MaxMagnitude);
        Field(nameof(joint.LinearLimitBounciness), joint.LinearLimitBounciness, 0f, 1f);
        Field(nameof(joint.LinearLimitContactDistance), joint.LinearLimitContactDistance, 0f, MaxMagnitude);
        // A body needs mass: zero or less makes the solver divide by it.
        Field(nameof(joint.RigidbodyMass), joint.RigidbodyMass, 1e-3f, MaxMagnitude);
        Field(nameof(joint.RigidbodyDrag), joint.RigidbodyDrag, 0f, MaxMagnitude);
        Field(nameof(joint.RigidbodyAngularDrag), joint.RigidbodyAngularDrag, 0f, MaxMagnitude);
        // Unbreakable (infinite) is the default; JSON cannot write it, so only an omitted value keeps it.
        Field(nameof(joint.BreakForce), joint.BreakForce, 0f, float.PositiveInfinity);
        Field(nameof(joint.BreakTorque), joint.BreakTorque, 0f, float.PositiveInfinity);
        Field(nameof(joint.JointWeight), joint.JointWeight, 0f, 1f);
    }

    /// <summary>
    /// An unknown name costs a warning and the loop goes on; a known name with an unfit type or
    /// value throws. Removal changes the JsonObject held by the returned template, so code that
    /// applies the overrides later does not meet the dropped names.
    /// </summary>
    private static void CheckOverrides(string path, string section, Type target, JsonObject overrides)
    {
        foreach (var (name, value) in overrides.ToArray())
        {
            var place = section + "." + name;
            if (JsonRecords.MemberType(target, name) is not { } type)
            {
                Log.Warning("[FighterTemplateReader] {0}: {1} has no setting '{2}'; ignored", path, target.Name, name);
                overrides.Remove(name);
                continue;
            }

            // Tested before the value is read, so the deserializer is not asked to construct an
            // object of some class other than string.
            if (!IsSetting(type))
            {
                throw new ContentException(path, place, $"is a {type.Name} reference, not a setting a template may set");
            }

            object? read;
            try
            {
                // A JSON null is a null node here. Read as text it gives null and fails the next
                // check; read as a plain number the deserializer throws. Both end in a
                // ContentException.
                read = value.Deserialize(type, Strict);
            }
            catch (JsonException exception)
            {
                throw new ContentException(path, place, $"does not hold a {type.Name}: {Reason(exception)}", exception);
            }

            if (read is null)
            {
                throw new ContentException(path, place, "is null; a setting needs a value");
            }

            CheckSetting(path, place, read, topLevel: true);
        }
    }

    /// <summary>Numbers alone are counts, sizes, forces or rates: never negative. Inside a value record (a vector) they may be.</summary>
    private static void CheckSetting(string path, string place, object value, bool topLevel)
    {
        // A lone float of -2 is tested against [0, 1e7] and fails; as one part of a vector it is
        // tested against [-1e7, 1e7] and passes. Text and switches match no case and have no
        // range.
        switch (value)
        {
            case float f:
                Range(path, place, f, topLevel ? 0f : -MaxMagnitude, MaxMagnitude);
                return;
            case double d:
                // Narrowing turns a double such as 1e300 into infinity, which Range then refuses.
                Range(path, place, (float)d, topLevel ? 0f : -MaxMagnitude, MaxMagnitude);
                return;
            case int or long or short or sbyte when topLevel && Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) < 0:
                throw new ContentException(path, place, $"is {value}; it cannot be negative");
            // A number in the file can convert to an enum value that no member has, so it is
            // looked up here. A combination of flags passes only if it has a name of its own.
            case Enum when !Enum.IsDefined(value.GetType(), value):
                throw new ContentException(path, place, $"{value} is not one of {string.Join(", ", Enum.GetNames(value.GetType()))}");
        }

        var type = value.GetType();
        if (type.IsValueType && !type.IsPrimitive && !type.IsEnum)
        {
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            {
                if (field.GetValue(value) is { } part)
                {
                    CheckSetting(path, place + "." + field.Name, part, topLevel: false);
                }
            }
        }
    }

    /// <summary>Numbers, switches, text, enums, and value records made of those: what a designer may set.</summary>
    private static bool IsSetting(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        // .NET counts the pointer-sized integers as primitive, so they must be turned away before
        // the next test accepts them.
        if (type == typeof(IntPtr) || type == typeof(UIntPtr))
        {
            return false;
        }

        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
        {
            return true;
        }

        // Private fields count too, so a struct that hides an object reference is refused.
        // Comparing with the type itself stops the recursion from entering the same type again.
        return type.IsValueType && type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .All(field => field.FieldType != type && IsSetting(field.FieldType));
    }

    private static void Range(string path, string place, float value, float min, float max)
    {
        // Comparisons with NaN are false, so without its own test NaN would slip past both bounds.
        // The bounds are inclusive: an IKChaseMultiplier of 1 passes, while 0 fails against its
        // minimum of float.Epsilon.
        if (float.IsNaN(value) || value < min || value > max)
        {
            throw new ContentException(path, place, $"is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; it must lie in [{min.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}]");
        }
    }

    private static string PlaceOf(JsonException exception) =>
        exception.LineNumber is { } line ? $"line {line + 1}, byte {exception.BytePositionInLine + 1}" : Member(exception.Path);

    /// <summary>"$.RootJoint.RigidbodyMass" as "RootJoint.RigidbodyMass".</summary>
    private static string Member(string? jsonPath) =>
        string.IsNullOrEmpty(jsonPath) || jsonPath == "$" ? "file" : jsonPath.TrimStart('$').TrimStart('.');

    /// <summary>The parser's own sentence without its trailing "Path: … | LineNumber: …" part, which the place already says.</summary>
    private static string Reason(JsonException exception)
    {
        var message = exception.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// A file holding just 5 is described as "a number". A JsonObject does not get here, since the
    /// caller's pattern has already matched it.
    /// </summary>
    private static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray => "an array",
        JsonValue value => "a " + value.GetValueKind().ToString().ToLowerInvariant(),
        _ => node.GetType().Name,
    };
}
