using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Keys of the outside services: the ad network's key and ad units, the attribution app token and its
/// event tokens. The product supplies the values in a subclass; the base reads null for all of them.
/// </summary>
public class AdKeys
{
    public virtual string? MediationSdkKey => null;
    public virtual string? InterstitialAdUnitId => null;
    public virtual string? RewardedAdUnitId => null;
    public virtual string? BannerAdUnitId => null;
    public virtual string? AttributionAppToken => null;
    public virtual string? AttributionEngagementEventToken => null;
    public virtual string? AttributionGenericEventToken => null;
    public virtual string? AttributionLevelEndEventToken => null;
    public virtual string? AttributionLevelLoopEventToken => null;
    public virtual string? AttributionLevelStartEventToken => null;
    public virtual string? AttributionSessionStartEventToken => null;

    private static readonly Type? ProductKeys = typeof(AdKeys).Assembly.GetTypes()
        .Where(type => type.IsSubclassOf(typeof(AdKeys)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
        .OrderBy(type => type.FullName, StringComparer.Ordinal)
        .FirstOrDefault();

    /// <summary>Keys a test hands to this thread's callers instead of the product's.</summary>
    [ThreadStatic] internal static Func<AdKeys>? Substitute;

    /// <summary>A new instance of the product's subclass, or the empty base when there is none (logged).</summary>
    public static AdKeys Instantiate()
    {
        if (Substitute is { } substitute)
        {
            return substitute();
        }

        if (ProductKeys is null)
        {
            Log.Error(nameof(AdKeys) + "の派生クラスが見当たりません。");
            return new AdKeys();
        }

        return (AdKeys)Activator.CreateInstance(ProductKeys)!;
    }
}
