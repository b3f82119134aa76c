using System.Collections;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Whether the latest interstitial or rewarded request ended with an ad shown.</summary>
    public bool LastAdShown { get; private set; }

    /// <summary>A routine: shows an interstitial when one can be shown and ends when the ad flow is over.</summary>
    public IEnumerator CoShowInterstitial()
    {
        LastAdShown = false;
        yield break;
    }

    /// <summary>Counts an ended interstitial request and saves.</summary>
    public void OnInterstitialAdEnd()
    {
        if (saveData is null)
        {
            return;
        }

        saveData.interstitialCount++;
        Save();
    }
}
