namespace Valtrix.Platform.Ads;

/// <summary>The ad formats both networks serve.</summary>
public enum AdFormat { Interstitial, Rewarded, Banner, AppOpen, Native }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdScreenEdge { TopCenter, BottomCenter, Top, Bottom }

/// <summary>How sure a network is of the revenue it reports.</summary>
public enum RevenuePrecision { Unknown, Estimated, PublisherProvided, Precise }
