/*
 * Defines the immutable values that the second event pipeline queues and sends: an event with its
 * parameters, and a set of user properties. Event and Param each pair a kind with an optional
 * custom name and work out the name to send from the two, so a sender reads Name and Key rather
 * than the kind. A parameter holds one value, and its ValueType tells which of the three value
 * properties to read.
 */
namespace Tavrik.HyperCasual;

public sealed partial class Analytics
{
    /// <summary>
    /// Custom takes its name from the caller; the other kinds have fixed names.
    /// </summary>
    public enum EventType
    {
        AppOpen = 0,
        LevelStart = 1,
        LevelEnd = 2,
        Custom = 3,
    }

    public enum ParamType
    {
        LevelName = 0,
        Index = 1,
        Custom = 2,
    }

    /// <summary>
    /// Names the property of Param that holds the value; the other two keep 0 or null.
    /// </summary>
    public enum ValueType
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    /// <summary>One parameter of the second pipeline's events; strings are cut like the first pipeline's.</summary>
    public readonly struct Param
    {
        /// <summary>
        /// An int argument selects this overload rather than the double one, so whole numbers are
        /// stored as Int. With ParamType.Custom no name is given and Key is null; use the overloads
        /// that take a name for those.
        /// </summary>
        public Param(ParamType type, long value) : this(type, null, ValueType.Int, value, 0d, null)
        {
        }

        public Param(ParamType type, double value) : this(type, null, ValueType.Float, 0, value, null)
        {
        }

        /// <summary>
        /// Null text becomes an empty string, so StringValue is null only for numbers and for a
        /// default Param.
        /// </summary>
        public Param(ParamType type, string? value) : this(type, null, ValueType.String, 0, 0d, Cut(value))
        {
        }

        public Param(string customName, long value) : this(ParamType.Custom, customName, ValueType.Int, value, 0d, null)
        {
        }

        public Param(string customName, double value) : this(ParamType.Custom, customName, ValueType.Float, 0, value, null)
        {
        }

        public Param(string customName, string? value) : this(ParamType.Custom, customName, ValueType.String, 0, 0d, Cut(value))
        {
        }

        /// <summary>
        /// Stores what it is given; cutting text is left to the two string constructors.
        /// </summary>
        private Param(ParamType type, string? customName, ValueType valueType, long intValue, double floatValue, string? stringValue)
        {
            Type = type;
            CustomName = customName;
            ValueType = valueType;
            IntValue = intValue;
            FloatValue = floatValue;
            StringValue = stringValue;
        }

        public ParamType Type { get; }
        public ValueType ValueType { get; }
        public string? CustomName { get; }
        public long IntValue { get; }
        public double FloatValue { get; }
        public string? StringValue { get; }

        /// <summary>The key it is sent under: "level_name", "index" or its custom name.</summary>
        public string? Key => Type switch
        {
            ParamType.LevelName => Velmora.Engine.AnalyticsNames.ParameterLevelName,
            ParamType.Index => Velmora.Engine.AnalyticsNames.ParameterIndex,
            _ => CustomName,
        };

        /// <summary>
        /// Counts UTF-16 units: text of exactly the maximum length is kept whole, and longer text
        /// loses its end.
        /// </summary>
        private static string Cut(string? value) =>
            value is null ? string.Empty : value.Length > AnalyticsSdkWrapper.Param.MaxStringLength ? value[..AnalyticsSdkWrapper.Param.MaxStringLength] : value;
    }

    /// <summary>
    /// Keeps the caller's parameter list itself, not a copy, so a list changed while the event
    /// waits in the queue changes what is sent.
    /// </summary>
    public readonly struct Event(EventType type, string? customName, IReadOnlyList<Param> parameters)
    {
        public EventType Type { get; } = type;
        /// <summary>
        /// A name passed with a fixed kind is dropped, so CustomName is set only on custom events.
        /// </summary>
        public string? CustomName { get; } = type == EventType.Custom ? customName : null;
        public IReadOnlyList<Param> Parameters { get; } = parameters;

        /// <summary>"app_open", "level_start", "level_end" or the custom name.</summary>
        public string? Name => Type switch
        {
            EventType.AppOpen => Velmora.Engine.AnalyticsNames.EventAppOpen,
            EventType.LevelStart => Velmora.Engine.AnalyticsNames.EventLevelStart,
            EventType.LevelEnd => Velmora.Engine.AnalyticsNames.EventLevelEnd,
            _ => CustomName,
        };
    }

    /// <summary>
    /// Holds the list it is given; Analytics passes in a fresh array.
    /// </summary>
    public readonly struct UserProperty(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        public IReadOnlyList<KeyValuePair<string, string>> Pairs { get; } = pairs;
    }
}
