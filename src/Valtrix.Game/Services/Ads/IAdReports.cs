using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Max;

namespace Valtrix.Game.Services.Ads;

/// <summary>
/// What a comparator tells the ad facade and reads back from it: revenue to report, where the
/// last full-screen ad was asked for, and the cool-down mark. The facade hands itself over at
/// construction, as it hands over the platform services.
/// </summary>
public interface IAdReports
{
    void MaxRevenuePaid(MaxAdInfo info);
    void AdmobRevenuePaid(AdValue value);
    string LastInterstitialPosition { get; }
    string LastRewardPosition { get; }

    /// <summary>A full-screen ad closed: the cool-down starts again.</summary>
    void MarkAdTime();
}
