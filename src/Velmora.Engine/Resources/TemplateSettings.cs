using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Sets a component's template settings (its private underscore fields) by field name, the way a
/// template or a designer's override names them. An unknown name or a value of the wrong type throws,
/// so a typo in a template fails where it is built.
/// </summary>
public static class TemplateSettings
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static T Set<T>(T target, string fieldName, object? value) where T : class
    {
        var field = FindField(target.GetType(), fieldName)
            ?? throw new ArgumentException($"{target.GetType().Name} has no setting '{fieldName}'.", nameof(fieldName));
        if (value is not null && !field.FieldType.IsInstanceOfType(value))
        {
            value = Convert.ChangeType(value, field.FieldType, System.Globalization.CultureInfo.InvariantCulture);
        }

        field.SetValue(target, value);
        return target;
    }

    public static object? Get(object target, string fieldName) =>
        (FindField(target.GetType(), fieldName)
            ?? throw new ArgumentException($"{target.GetType().Name} has no setting '{fieldName}'.", nameof(fieldName))).GetValue(target);

    private static FieldInfo? FindField(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            if (type.GetField(name, Instance | BindingFlags.DeclaredOnly) is { } field)
            {
                return field;
            }
        }

        return null;
    }
}
