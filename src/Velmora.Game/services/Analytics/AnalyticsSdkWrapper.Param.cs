/*
 * Holds a single event parameter as a small tagged value: type decides its name, and valueType
 * decides which of the three value fields counts. The public constructors set both tags to match
 * their arguments and shorten strings on the way in. Event.Send and Event.SendToAttribution later
 * read Name and valueType to build what each service receives, and leave out a parameter whose
 * Name is null.
 */
namespace Tavrik;

public sealed partial class AnalyticsSdkWrapper
{
    /// <summary>One event parameter: a standard or custom name and an int, float or string value.</summary>
    public readonly struct Param
    {
        /// <summary>Longest string value that leaves the device.</summary>
        public const int MaxStringLength = 99;

        public enum Type
        {
            LevelName = 0,
            Index = 1,
            Custom = 2,
        }

        public enum ValueType
        {
            Int = 0,
            Float = 1,
            String = 2,
        }

        public readonly Type type;
        public readonly ValueType valueType;
        public readonly string? customName;
        public readonly string? stringValue;
        public readonly long intValue;
        public readonly double floatValue;

        /// <summary>
        /// A whole-number argument such as 5 binds here, because C# prefers int to long over int to
        /// double; 5f or 5.0 picks the double overload.
        /// </summary>
        public Param(Type type, long value) : this(type, null, ValueType.Int, null, value, 0d)
        {
        }

        public Param(Type type, double value) : this(type, null, ValueType.Float, null, 0, value)
        {
        }

        public Param(Type type, string? value) : this(type, null, ValueType.String, Cut(value), 0, 0d)
        {
        }

        public Param(string customName, long value) : this(Type.Custom, customName, ValueType.Int, null, value, 0d)
        {
        }

        public Param(string customName, double value) : this(Type.Custom, customName, ValueType.Float, null, 0, value)
        {
        }

        public Param(string customName, string? value) : this(Type.Custom, customName, ValueType.String, Cut(value), 0, 0d)
        {
        }

        /// <summary>
        /// Each public constructor ends here and fills only the value field its valueType names;
        /// the other two stay null or zero.
        /// </summary>
        private Param(Type type, string? customName, ValueType valueType, string? stringValue, long intValue, double floatValue)
        {
            this.type = type;
            this.customName = customName;
            this.valueType = valueType;
            this.stringValue = stringValue;
            this.intValue = intValue;
            this.floatValue = floatValue;
        }

        /// <summary>The parameter's name as sent: the standard name for its type, or its custom name.</summary>
        public string? Name => type switch
        {
            Type.LevelName => Velmora.Engine.AnalyticsNames.ParameterLevelName,
            Type.Index => Velmora.Engine.AnalyticsNames.ParameterIndex,
            _ => customName,
        };

        /// <summary>
        /// Null becomes an empty string, and up to 99 characters pass unchanged; a text of 120
        /// keeps its first 99.
        /// </summary>
        private static string Cut(string? value) =>
            value is null ? string.Empty : value.Length > MaxStringLength ? value[..MaxStringLength] : value;
    }
}
