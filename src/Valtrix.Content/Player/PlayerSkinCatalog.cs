using Valtrix.Content.Characters;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Shops;

namespace Valtrix.Content.Player;

/// <summary>The looks the clothes shop sells; the first is what every player starts in.</summary>
public static class PlayerSkinCatalog
{
    public sealed record Entry(string Name, int Price, HumanoidAppearance Look);

    public static readonly Entry[] All =
    {
        new("Street", 0, PlayerBuilder.Look),
        new("Biker", 600, PlayerBuilder.Look with
        {
            Shirt = new Color(0.1f, 0.1f, 0.11f), Pants = new Color(0.2f, 0.24f, 0.36f), Shoes = new Color(0.08f, 0.06f, 0.05f),
            LongSleeves = true, HairStyle = HairStyle.Cap,
        }),
        new("Athlete", 900, PlayerBuilder.Look with
        {
            Shirt = new Color(0.98f, 0.8f, 0.1f), Pants = new Color(0.1f, 0.45f, 0.2f), Shoes = new Color(0.95f, 0.95f, 0.95f),
            Shorts = true,
        }),
        new("Business", 1500, PlayerBuilder.Look with
        {
            Shirt = new Color(0.12f, 0.16f, 0.3f), Pants = new Color(0.12f, 0.16f, 0.3f), Shoes = new Color(0.05f, 0.04f, 0.04f),
            LongSleeves = true,
        }),
        new("Golden", 5000, PlayerBuilder.Look with
        {
            Shirt = new Color(0.95f, 0.72f, 0.15f), Pants = new Color(0.96f, 0.96f, 0.93f), Shoes = new Color(0.95f, 0.72f, 0.15f),
            LongSleeves = true,
        }),
    };

    public static string Default => All[0].Name;

    private static List<SkinLook>? _looks;

    /// <summary>The body mesh of each look, built once and shared by every scene load.</summary>
    public static IReadOnlyList<SkinLook> Looks => _looks ??= All.Select(e => new SkinLook(e.Name, HumanoidBuilder.BodyMesh(e.Look, "Skin_" + e.Name))).ToList();

    /// <summary>Lets the player change clothes: the look worn is put on as the scene starts.</summary>
    public static PlayerSkins Dress(SceneObject player) => (PlayerSkins)player.AddComponent(new PlayerSkins
    {
        body = player.GetComponent<SkinnedMeshRenderer>(),
        skins = new List<SkinLook>(Looks),
        defaultSkin = Default,
    });
}
