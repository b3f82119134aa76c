/*
 * Holds one wrapper until its attribution record appears, then sends that record as a
 * "tk_attribution" event. RequestAttributionEvents only stores the wrapper; the polling is done by
 * ReportAttribution, which Update calls every frame.
 */
using Velmora.Engine;
using static Tavrik.AnalyticsSdkWrapper;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    private ScalabilityAdWrapper? scalabilityAdWrapperForAttribution;

    /// <summary>Reports the wrapper's attribution record once, as soon as it has one.</summary>
    public void RequestAttributionEvents(ScalabilityAdWrapper scalabilityAdWrapper) => scalabilityAdWrapperForAttribution = scalabilityAdWrapper;

    private void ReportAttribution()
    {
        // With no record yet the wrapper is kept, so the next frame checks it again.
        if (scalabilityAdWrapperForAttribution?.Attribution is not { } attribution)
        {
            return;
        }

        // Cleared before sending, so later frames find no wrapper and the event goes out once per
        // request.
        scalabilityAdWrapperForAttribution = null;
        analyticsSdk?.AddEvent("tk_attribution",
        [
            new Param("attr_ad_id", attribution.AdId),
            new Param("attr_network", attribution.Network),
            new Param("attr_ad_group", attribution.AdGroup),
            new Param("attr_campaign", attribution.Campaign),
            new Param("attr_creative", attribution.Creative),
            new Param("attr_click_label", attribution.ClickLabel),
            new Param("attr_tracker_name", attribution.TrackerName),
            new Param("attr_tracker_token", attribution.TrackerToken),
            new Param("attr_cost_type", attribution.CostType),
            new Param("attr_cost_amount", attribution.CostAmount ?? 0d),
            new Param("attr_cost_currency", attribution.CostCurrency),
        ]);
        Log.Message(attribution.ToString());
    }
}
