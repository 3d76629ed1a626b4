namespace Valtrix.Platform.Store;

/// <summary>Opens links outside the game.</summary>
public interface IBrowser
{
    /// <summary>Opens an http or https link; anything else is refused (false) and logged.</summary>
    bool OpenUrl(string url);
}
