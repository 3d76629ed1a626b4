namespace Valtrix.Platform.Store;

/// <summary>The rating plug-in: opens the store's rating page.</summary>
public interface IRatingService
{
    void OpenRateUrl();

    int TimesOpened { get; }
}
