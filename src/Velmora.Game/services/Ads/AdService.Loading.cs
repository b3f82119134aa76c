/*
 * Turns an expired load timer into a network request, and the outcome back into a timer value,
 * once for interstitials and once for rewarded ads. ManualUpdate calls the request methods when a
 * countdown runs out and the poll methods while a request is outstanding; a failure callback sets
 * the next wait. Success has no callback here, so it is the poll that marks a format Ready.
 */
using System.Globalization;
using Velmora.Engine;

namespace Tavrik.HyperCasual;

public sealed partial class AdService
{
    private void RequestInterstitial()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            // Offline counts as a first failure each time: InterstitialLoadFailed raises 0 to 1,
            // so the wait stays at 2 seconds instead of growing.
            interstitialLoadFailCount = 0;
            InterstitialLoadFailed();
            return;
        }

        _sdk!.LoadInterstitial(adKeys!.InterstitialAdUnitId!);
        // Zero means outstanding: it stops the countdown and lets PollInterstitial run.
        interstitialLoadTimer = 0f;
        Log.Message("LoadInterstitial");
    }

    private void RequestRewarded()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            rewardedLoadFailCount = 0;
            RewardedLoadFailed();
            return;
        }

        _sdk!.LoadRewarded(adKeys!.RewardedAdUnitId!);
        // While this request is outstanding, ManualUpdate leaves the interstitial countdown
        // standing.
        rewardedLoadTimer = 0f;
        Log.Message("LoadRewarded");
    }

    private void PollInterstitial()
    {
        if (Configured(adKeys!.InterstitialAdUnitId) && _sdk!.IsInterstitialReady(adKeys.InterstitialAdUnitId!))
        {
            interstitialLoadFailCount = 0;
            interstitialLoadTimer = LoadState.Ready;
        }
    }

    private void PollRewarded()
    {
        if (Configured(adKeys!.RewardedAdUnitId) && _sdk!.IsRewardedReady(adKeys.RewardedAdUnitId!))
        {
            rewardedLoadFailCount = 0;
            rewardedLoadTimer = LoadState.Ready;
        }
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdError error) => InterstitialLoadFailed();

    private void OnRewardedLoadFailed(string adUnitId, AdError error) => RewardedLoadFailed();

    private void InterstitialLoadFailed()
    {
        // Raised before the wait is computed, so failures in a row wait 2, 4, 8 seconds and so on,
        // and 64 from the sixth on.
        interstitialLoadFailCount++;
        interstitialLoadTimer = LoadState.BackOff(interstitialLoadFailCount);
        Log.Message("Interstitial Load Failed: " + interstitialLoadFailCount + " t=" + interstitialLoadTimer.ToString(CultureInfo.InvariantCulture));
    }

    private void RewardedLoadFailed()
    {
        rewardedLoadFailCount++;
        rewardedLoadTimer = LoadState.BackOff(rewardedLoadFailCount);
        Log.Message("Rewarded Load Failed: " + rewardedLoadFailCount + " t=" + rewardedLoadTimer.ToString(CultureInfo.InvariantCulture));
    }
}
