using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Engine;

/// <summary>
/// Settings overrides in a designer's data file (<c>{ "_maxScaleMultiplier": 2.5 }</c>), checked
/// before anything is built: each name must be a setting of its target - a number, switch, text,
/// enum or small value record, never an object reference - and each value must fit its type, be
/// finite and in range. Faults are <see cref="ContentException"/>s naming "Section.name".
/// </summary>
public static class ContentOverrides
{
    /// <summary>Far above any sensible spring, mass, force or damage; below what makes physics overflow.</summary>
    public const float MaxMagnitude = 1e7f;

    /// <summary>
    /// Checks the overrides of section <paramref name="section"/>, which set members of one of
    /// <paramref name="targets"/> by name; names that match none are warned about and removed.
    /// </summary>
    public static void Check(string path, string section, Type[] targets, JsonObject overrides)
    {
        foreach (var (name, value) in overrides.ToArray())
        {
            var place = section + "." + name;
            if (targets.Select(target => JsonRecords.MemberType(target, name)).FirstOrDefault(type => type is not null) is not { } type)
            {
                Log.Warning("[ContentOverrides] {0}: {1} has no setting '{2}'; ignored", path, string.Join(" or ", targets.Select(t => t.Name)), name);
                overrides.Remove(name);
                continue;
            }

            if (!IsSetting(type))
            {
                throw new ContentException(path, place, $"is a {type.Name} reference, not a setting a template may set");
            }

            object? read;
            try
            {
                read = value.Deserialize(type, ContentJson.Strict);
            }
            catch (JsonException exception)
            {
                throw new ContentException(path, place, $"does not hold a {type.Name}: {ContentJson.Reason(exception)}", exception);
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
        switch (value)
        {
            case float f:
                ContentJson.Range(path, place, f, topLevel ? 0f : -MaxMagnitude, MaxMagnitude);
                return;
            case double d:
                ContentJson.Range(path, place, (float)d, topLevel ? 0f : -MaxMagnitude, MaxMagnitude);
                return;
            case int or long or short or sbyte when topLevel && Convert.ToInt64(value, CultureInfo.InvariantCulture) < 0:
                throw new ContentException(path, place, $"is {value}; it cannot be negative");
            case Enum when !Enum.IsDefined(value.GetType(), value):
                throw new ContentException(path, place, $"{value} is not one of {string.Join(", ", Enum.GetNames(value.GetType()))}");
        }

        var type = value.GetType();
        if (type.IsValueType && !type.IsPrimitive && !type.IsEnum)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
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
        if (type == typeof(IntPtr) || type == typeof(UIntPtr))
        {
            return false;
        }

        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
        {
            return true;
        }

        return type.IsValueType && type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(field => field.FieldType != type && IsSetting(field.FieldType));
    }
}
