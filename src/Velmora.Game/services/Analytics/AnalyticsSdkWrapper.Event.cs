/*
 * Defines what AnalyticsSdkWrapper sends: events that wait in its queue, and a set of user
 * properties that goes out once. The wrapper calls Send only when analytics are ready, with an
 * unsent property set ahead of the queued events. Each Send passes its data to the analytics
 * service and can also build an attribution event that carries event_name, adid and the same keys
 * and values. Neither Send catches exceptions: a failure goes up to the wrapper's TrySend, which
 * logs it and carries on.
 */
using System.Globalization;
using Velmora.Engine;

namespace Tavrik;

public sealed partial class AnalyticsSdkWrapper
{
    public enum EventType
    {
        AppOpen = 0,
        LevelStart = 1,
        LevelEnd = 2,
        Custom = 3,
    }

    /// <summary>One queued analytics event.</summary>
    public readonly struct Event
    {
        public readonly EventType type;
        public readonly string? customName;
        public readonly Param[] parameters;

        public Event(EventType type, Param[]? parameters)
        {
            this.type = type;
            customName = null;
            // Null becomes an empty array, so the loops over parameters and the list capacity
            // taken from its Length need no null check.
            this.parameters = parameters ?? [];
        }

        /// <summary>
        /// Fixes the type to Custom, which makes Name fall through to customName. The other
        /// constructor leaves customName null, so an event built there with EventType.Custom has a
        /// null Name.
        /// </summary>
        public Event(string customName, Param[]? parameters)
        {
            type = EventType.Custom;
            this.customName = customName;
            this.parameters = parameters ?? [];
        }

        /// <summary>The name the analytics service receives: a standard name, or the custom one.</summary>
        public string? Name => type switch
        {
            EventType.AppOpen => AnalyticsNames.EventAppOpen,
            EventType.LevelStart => AnalyticsNames.EventLevelStart,
            EventType.LevelEnd => AnalyticsNames.EventLevelEnd,
            _ => customName,
        };

        internal void Send(IAnalyticsSdk analytics, IAttributionSdk? attribution, string attributionEventToken)
        {
            // Comes before the name check, so with a token set even an event whose Name is null is
            // mirrored, with an empty event_name; only the analytics call is skipped.
            SendToAttribution(attribution, attributionEventToken);
            if (Name is not { } name)
            {
                return;
            }

            var sdkParameters = new List<AnalyticsParameter>(parameters.Length);
            foreach (var param in parameters)
            {
                // A parameter without a name comes back as null and is left out, so the list may
                // end up shorter than its starting capacity.
                if (CreateSdkParameter(param) is { } sdkParameter)
                {
                    sdkParameters.Add(sdkParameter);
                }
            }

            analytics.LogEvent(name, sdkParameters);
        }

        /// <summary>Mirrors the event as a generic attribution event; nothing when the token is empty.</summary>
        internal void SendToAttribution(IAttributionSdk? attribution, string attributionEventToken)
        {
            if (string.IsNullOrEmpty(attributionEventToken) || attribution is null)
            {
                return;
            }

            var mirror = new AttributionEvent(attributionEventToken);
            mirror.AddCallbackParameter("event_name", Name ?? string.Empty);
            mirror.AddCallbackParameter("adid", attribution.Adid ?? string.Empty);
            foreach (var param in parameters)
            {
                if (param.Name is { } key)
                {
                    mirror.AddCallbackParameter(key, AttributionText(param));
                }
            }

            attribution.TrackEvent(mirror);
        }

        private static AnalyticsParameter? CreateSdkParameter(Param param)
        {
            if (param.Name is not { } name)
            {
                return null;
            }

            // valueType selects the one field that holds the value, and numbers stay numbers here,
            // while the attribution mirror gets them as text from AttributionText.
            return param.valueType switch
            {
                Param.ValueType.Int => AnalyticsParameter.Of(name, param.intValue),
                Param.ValueType.Float => AnalyticsParameter.Of(name, param.floatValue),
                _ => AnalyticsParameter.Of(name, param.stringValue ?? string.Empty),
            };
        }

        // Invariant digits: a decimal comma would change the value the attribution side parses.
        internal static string AttributionText(Param param) => param.valueType switch
        {
            Param.ValueType.Int => param.intValue.ToString(CultureInfo.InvariantCulture),
            Param.ValueType.Float => param.floatValue.ToString("F18", CultureInfo.InvariantCulture),
            _ => param.stringValue ?? string.Empty,
        };
    }

    /// <summary>A set of user properties, sent once.</summary>
    public sealed class UserProperty
    {
        public readonly IReadOnlyList<KeyValuePair<string, string>> pairs;

        /// <summary>
        /// Copies the pairs into an array, so the source is enumerated once and later changes to it
        /// don't alter what is sent.
        /// </summary>
        public UserProperty(IEnumerable<KeyValuePair<string, string>> pairs) => this.pairs = pairs.ToArray();

        public bool Sent { get; private set; }

        internal void Send(IAnalyticsSdk analytics, IAttributionSdk? attribution, string attributionEventToken)
        {
            if (Sent)
            {
                return;
            }

            var text = new System.Text.StringBuilder("[AnalyticsSdkWrapper.UserProperty] send\n");
            foreach (var pair in pairs)
            {
                analytics.SetUserProperty(pair.Key, pair.Value);
                text.Append('\t').Append(pair.Key).Append(" = ").Append(pair.Value).Append('\n');
            }

            // Unlike events, the user properties go to attribution even without a token.
            if (attribution is not null)
            {
                var mirror = new AttributionEvent(attributionEventToken ?? string.Empty);
                mirror.AddCallbackParameter("event_name", "user_properties");
                mirror.AddCallbackParameter("adid", attribution.Adid ?? string.Empty);
                foreach (var pair in pairs)
                {
                    mirror.AddCallbackParameter(pair.Key, pair.Value);
                }

                attribution.TrackEvent(mirror);
            }

            // Set last: if a call above throws, Sent stays false and the wrapper's next TrySend
            // starts this set again from its first pair.
            Sent = true;
            Log.Message(text.ToString());
        }
    }
}
