/*
 * Runs an ad from request to end: a show routine clears the last results, sets Playing, calls the
 * network and waits in CoWaitAd until Playing is cleared. The hidden callback, the display-failed
 * callback or a press on the emergency button clears it, and each also moves the load timer off
 * Ready so the spent ad is not offered again. LastAdShown and LastRewardedReceived hold the
 * outcome for the caller once the routine ends. Revenue callbacks go straight to analytics and
 * leave this state alone.
 */
using System.Collections;
using Velmora.Engine;
using static Tavrik.AnalyticsSdkWrapper;

namespace Tavrik.HyperCasual;

public sealed partial class AdService
{
    /// <summary>A routine that shows the interstitial if one is ready and ends when it has ended.</summary>
    public IEnumerator CoShowInterstitial()
    {
        // A second show during an ad ends here, before the results of the running one are cleared.
        if (Playing)
        {
            yield break;
        }

        Playing = false;
        LastAdShown = false;
        if (adKeys is not null && Configured(adKeys.InterstitialAdUnitId))
        {
            if (InterstitialReady)
            {
                // Set before the network call, so an end reported during that call can clear it
                // and CoWaitAd finishes without waiting.
                Playing = true;
                _playingRewarded = false;
                _sdk!.ShowInterstitial(adKeys.InterstitialAdUnitId!);
                yield return CoWaitAd();
            }
            else
            {
                analyticsSdk?.AddEvent("tk_interstitial_not_ready", []);
            }
        }

        emergencyNextButton?.GameObject.SetActive(false);
    }

    /// <summary>A routine that shows the rewarded ad if one is ready and ends when it has ended.</summary>
    public IEnumerator CoShowRewarded()
    {
        if (Playing)
        {
            yield break;
        }

        Playing = false;
        LastAdShown = false;
        LastRewardedReceived = false;
        if (adKeys is not null && Configured(adKeys.RewardedAdUnitId) && RewardedReady)
        {
            Playing = true;
            _playingRewarded = true;
            _sdk!.ShowRewarded(adKeys.RewardedAdUnitId!);
            yield return CoWaitAd();
        }

        emergencyNextButton?.GameObject.SetActive(false);
    }

    /// <summary>Waits while the ad plays; after a while on screen the player gets a way out.</summary>
    private IEnumerator CoWaitAd()
    {
        var elapsed = 0f;
        while (Playing)
        {
            yield return null;
            // The ad may have ended during the yield; leaving here keeps a finished ad from
            // bringing up the button.
            if (!Playing)
            {
                break;
            }

            // Unscaled time goes on counting when the game's time scale is zero.
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= emergencyNextButtonWaitTime)
            {
                emergencyNextButton?.GameObject.SetActive(true);
            }
        }
    }

    private void OnClickEmergencyNextButton()
    {
        Log.Message("[AdService] emergency next button pressed");
        Playing = false;
        LastAdShown = true;
        emergencyNextButton?.GameObject.SetActive(false);

        // The network spent that ad even though it never said so: load the next one rather than
        // offer a ready ad that is not there.
        if (_playingRewarded)
        {
            // Must come before LoadRewarded, which does nothing while the timer still says Ready.
            // After a received reward the timer stays Idle until LoadRewarded is called again.
            rewardedLoadTimer = LoadState.Idle;
            if (!LastRewardedReceived)
            {
                LoadRewarded();
            }
        }
        else
        {
            interstitialLoadTimer = LoadState.NextFrame;
        }
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        LastAdShown = true;
        interstitialLoadTimer = LoadState.NextFrame;
    }

    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        analyticsSdk?.AddErrorEvent("AddService.InterstitialDisplayFailed");
        Playing = false;
        // LastAdShown is not touched: it keeps the false set when the show began, which tells the
        // caller that nothing was shown.
        interstitialLoadTimer = LoadState.NextFrame;
    }

    private void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        rewardedLoadTimer = LoadState.Idle;
        if (!LastRewardedReceived)
        {
            LoadRewarded();
        }

        LastAdShown = true;
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        analyticsSdk?.AddErrorEvent("AddService.RewardedDisplayFailed");
        Playing = false;
        rewardedLoadTimer = LoadState.Idle;
        if (!LastRewardedReceived)
        {
            LoadRewarded();
        }
    }

    /// <summary>
    /// A reward that arrives before the hidden callback keeps OnRewardedHidden from queuing the
    /// next load.
    /// </summary>
    private void OnRewardedReceivedReward(string adUnitId, AdInfo info) => LastRewardedReceived = true;

    private void OnInterstitialRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid("interstitial", info.Revenue);

    private void OnRewardedRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid("rewarded", info.Revenue);

    private void OnBannerRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid("banner", info.Revenue);

    private void OnRevenuePaid(string placement, double revenue)
    {
        // Zero and negative amounts are not reported.
        if (revenue > 0d)
        {
            analyticsSdk?.AddEvent("tk_revenue", [new Param("placement", placement), new Param("revenue", revenue)]);
        }
    }
}
