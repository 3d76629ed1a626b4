using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Storage;

namespace Valtrix.Game.Shops;

/// <summary>One look the player can wear: its name and the body mesh drawn for it.</summary>
public sealed record SkinLook(string Name, Mesh Body);

/// <summary>
/// The player's clothes: which looks are owned (kept in the store) and which one is worn; the
/// worn one is put on again at every start.
/// </summary>
public sealed class PlayerSkins : Behaviour
{
    public const string WornKey = "Skin";
    public const string OwnedKeyPrefix = "Skin_";

    public SkinnedMeshRenderer? body;
    public List<SkinLook> skins = new();

    /// <summary>The look everyone starts in; always owned.</summary>
    public string defaultSkin = "";

    public string Worn { get; private set; } = "";

    /// <summary>Goes up at every purchase or change, so labels redraw only then.</summary>
    public int Version { get; private set; }

    public static PlayerSkins? Find() => SceneObject.FindObjectOfType<PlayerSkins>();

    protected override void OnStart()
    {
        string stored = Preferences.GetString(WornKey, defaultSkin);
        if (!Owns(stored) || !Wear(stored)) Wear(defaultSkin);
    }

    public static string OwnedKey(string skin) => OwnedKeyPrefix + skin;

    public bool Owns(string skin) => skin == defaultSkin || (skin.Length > 0 && Preferences.GetInt(OwnedKey(skin), 0) == 1);

    public void Grant(string skin)
    {
        Preferences.SetInt(OwnedKey(skin), 1);
        Preferences.Save();
        Version++;
    }

    /// <summary>Puts on an owned look; false for a name no look has.</summary>
    public bool Wear(string skin)
    {
        SkinLook? look = null;
        foreach (var s in skins) if (s.Name == skin) look = s;
        if (look == null)
        {
            DebugLog.LogWarning($"No skin named \"{skin}\".");
            return false;
        }
        if (body != null) body.Mesh = look.Body;
        Worn = skin;
        Version++;
        if (Preferences.GetString(WornKey, "") != skin)
        {
            Preferences.SetString(WornKey, skin);
            Preferences.Save();
        }
        return true;
    }
}
