namespace Tillmora.Shop;

/// <summary>
/// One screen's request for a rewarded advertisement through <see cref="GameAds"/>: it listens for the
/// result before asking for the ad, stops listening as the result comes, and hands the flag on to the
/// screen. A run without a live ad wrapper answers at once as an ad that did not play.
/// <para>
/// A screen that goes away while the ad plays calls <see cref="Cancel"/> (on its close and on its
/// destruction), so a result that comes later reaches nothing and pays nothing.
/// </para>
/// </summary>
public sealed class RewardedAd
{
    private readonly RewardAdsDone onResult;
    private GameAds? listeningTo;

    /// <param name="onResult">The screen's handler: true only for an ad watched to the end.</param>
    public RewardedAd(RewardAdsDone onResult)
    {
        this.onResult = onResult;
    }

    /// <summary>Whether an ad was asked for and its result has not come yet.</summary>
    public bool Waiting => listeningTo is not null;

    /// <summary>
    /// Asks for the rewarded ad. The result may come during the call (a show that fails at once) or
    /// frames later. One request at a time: asking again while one waits does nothing.
    /// </summary>
    public void Show()
    {
        if (Waiting)
        {
            return;
        }

        if (GameAds.Live is not { } ads)
        {
            // no advertisement service in this run: the request ends as an ad that did not play
            onResult(false);
            return;
        }

        listeningTo = ads;
        ads.AdsRewardDone += Done;
        ads.OnShowRewardedAd();
    }

    /// <summary>Stops listening for a result still to come; nothing happens when none is awaited.</summary>
    public void Cancel()
    {
        if (listeningTo is not { } ads)
        {
            return;
        }

        listeningTo = null;
        ads.AdsRewardDone -= Done;
    }

    private void Done(bool success)
    {
        Cancel();
        onResult(success);
    }
}
