namespace Valtrix.Platform.App;

/// <summary>What the app service answers when asked whether its dependencies are usable.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The app service every other analytics and config call depends on.</summary>
public interface IAppService
{
    /// <summary>Checks (and where it can, fixes) its dependencies; the answer comes through the callback.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> done);
}
