using System.Reflection;
using System.Text.Json;
using Valtrix.Utilities.Resources;
using Valtrix.Utilities.Storage;

namespace Valtrix.Ads.Config;

public enum AdjustVersion { Adjust_v4 = 0, Adjust_v5 = 1 }

/// <summary>
/// The library's read-only settings with the built-in documents. Loaded once from the resource
/// "Configs SO" (registered by content, or the copy embedded in this assembly) and kept for the process.
/// </summary>
public sealed class NetConfigsSO
{
    public const string ResourceName = "Configs SO";

    private static NetConfigsSO? _instance;

    public bool firebaseDebuggable;
    public AdjustVersion adjustVersion = AdjustVersion.Adjust_v5;
    public bool useAppOpenAdmob;
    public bool ignoreAppOpenFirstTime;
    public float waitAppOpenTimer;
    public string appOpenIdAdmobAndroid = "";
    public string appOpenIdAdmobIOS = "";
    public string dataNetworkAndroid = "";
    public string dataNetworkIOS = "";
    public string adsConfigsAndroid = "";
    public string adsConfigsIOS = "";
    public string customConfigsAndroid = "";
    public string customConfigsIOS = "";

    /// <summary>Always on: break ads count real time. Not read from the stored settings.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool breakAdsIgnoreTimeScale => true;

    /// <summary>Initial state of the collapsible-banner switch. Not read from the stored settings.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool isUseCollapByDefault => true;

    public static NetConfigsSO Instance => _instance ??= Load();

    /// <summary>Replaces the settings for the rest of the process (tests, other deployments).</summary>
    public static void Use(NetConfigsSO? settings) => _instance = settings;

    private static NetConfigsSO Load()
    {
        var registered = ResourceLibrary.Load<NetConfigsSO>(ResourceName);
        if (registered != null) return registered.Complete();
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Valtrix.Ads.Configs SO.json");
        if (stream == null) return new NetConfigsSO();
        try
        {
            return (JsonSerializer.Deserialize<NetConfigsSO>(stream, JsonTool.Options) ?? new NetConfigsSO()).Complete();
        }
        catch (JsonException e)
        {
            Valtrix.Engine.Diagnostics.DebugLog.LogError("The built-in ads settings do not parse, using empty ones: " + e.Message);
            return new NetConfigsSO();
        }
    }

    private NetConfigsSO Complete()
    {
        appOpenIdAdmobAndroid ??= "";
        appOpenIdAdmobIOS ??= "";
        dataNetworkAndroid ??= "";
        dataNetworkIOS ??= "";
        adsConfigsAndroid ??= "";
        adsConfigsIOS ??= "";
        customConfigsAndroid ??= "";
        customConfigsIOS ??= "";
        return this;
    }
}
