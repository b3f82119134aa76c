using System.Collections;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>An ad is on screen.</summary>
    public bool AdPlaying => adService?.Playing ?? false;

    /// <summary>Whether the latest interstitial or rewarded request ended with an ad shown.</summary>
    public bool LastAdShown => adService?.LastAdShown ?? false;

    public bool LastRewardedReceived => adService?.LastRewardedReceived ?? false;

    public bool InterstitialReady => adService?.InterstitialReady ?? false;

    public bool RewardedReady => adService?.RewardedReady ?? false;

    /// <summary>
    /// A routine: once the player has played long enough, the store review replaces one interstitial;
    /// otherwise the ad service shows an interstitial if one is ready. Ends when the ad flow is over.
    /// </summary>
    public IEnumerator CoShowInterstitial()
    {
        if (noConnectionWindow is not null)
        {
            yield return noConnectionWindow.CoTryShow();
        }

        if (saveData is { reviewRequested: false } && saveData.totalPlayTime >= reviewRequestTimeInSeconds)
        {
            Log.Message("StoreReview: " + saveData.totalPlayTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + " >= " + reviewRequestTimeInSeconds);
            yield return CoRequestReview();
            analyticsSdk?.AddEvent("tk_store_review", []);
            saveData.reviewRequested = true;
            Save();
            yield break;
        }

        if (adService is not null)
        {
            yield return adService.CoShowInterstitial();
        }
    }

    public IEnumerator CoShowRewarded()
    {
        if (adService is not null)
        {
            yield return adService.CoShowRewarded();
        }
    }

    public void LoadRewarded() => adService?.LoadRewarded();

    public void HideBanner() => adService?.HideBanner();

    public void ShowMediationDebugger() => adService?.ShowMediationDebugger();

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

    /// <summary>Counts an ended rewarded request and saves.</summary>
    public void OnRewardedAdEnd()
    {
        if (saveData is null)
        {
            return;
        }

        saveData.rewardedCount++;
        Save();
    }
}
