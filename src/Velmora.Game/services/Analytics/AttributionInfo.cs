/*
 * Keeps the app's own copy of an attribution report and renders it as text for the log.
 * AttributionWrapper and ScalabilityAdWrapper both call From in their attribution callback, store
 * the result as their Attribution and log it through ToString.
 */
using System.Globalization;
using System.Text;
using Velmora.Engine;

namespace Tavrik;

/// <summary>Where this install came from, copied from the attribution service's report.</summary>
public sealed class AttributionInfo
{
    public string? AdId;
    public string? Network;
    public string? AdGroup;
    public string? Campaign;
    public string? Creative;
    public string? ClickLabel;
    public string? TrackerName;
    public string? TrackerToken;
    public string? CostType;
    /// <summary>
    /// Null when the report gives no cost, which keeps that case apart from a cost of zero.
    /// </summary>
    public double? CostAmount;
    public string? CostCurrency;

    public static AttributionInfo From(AttributionRecord record) => new()
    {
        AdId = record.AdId,
        Network = record.Network,
        AdGroup = record.AdGroup,
        Campaign = record.Campaign,
        Creative = record.Creative,
        ClickLabel = record.ClickLabel,
        TrackerName = record.TrackerName,
        TrackerToken = record.TrackerToken,
        CostType = record.CostType,
        CostAmount = record.CostAmount,
        CostCurrency = record.CostCurrency,
    };

    public override string ToString()
    {
        var text = new StringBuilder("[AttributeionInfo]\n");
        Line(text, nameof(AdId), AdId);
        Line(text, nameof(Network), Network);
        Line(text, nameof(AdGroup), AdGroup);
        Line(text, nameof(Campaign), Campaign);
        Line(text, nameof(Creative), Creative);
        Line(text, nameof(ClickLabel), ClickLabel);
        Line(text, nameof(TrackerName), TrackerName);
        Line(text, nameof(TrackerToken), TrackerToken);
        Line(text, nameof(CostType), CostType);
        // A missing amount is printed as 0, so the log text alone can't tell it from a real zero;
        // the invariant culture keeps the decimal point.
        Line(text, nameof(CostAmount), (CostAmount ?? 0d).ToString(CultureInfo.InvariantCulture));
        Line(text, nameof(CostCurrency), CostCurrency);
        return text.ToString();
    }

    /// <summary>
    /// A null value appends nothing, which leaves the name with an empty right-hand side.
    /// </summary>
    private static void Line(StringBuilder text, string name, string? value) => text.Append('\t').Append(name).Append(": ").Append(value).Append('\n');
}
