using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.AI.Pedestrians;

/// <summary>
/// Dresses a person anew each time it starts or is switched on (a pooled or re-used person
/// too): shoes, top, trousers and skin each get a random picture from their own set.
/// </summary>
public sealed class ClothesRandomizer : Behaviour
{
    public SkinnedMeshRenderer? topsRend, pantsRend, shoesRend, skinRend;
    public Texture[] shoesMat = Array.Empty<Texture>();
    public Texture[] topsMat = Array.Empty<Texture>();
    public Texture[] pantsMat = Array.Empty<Texture>();
    public Texture[] skinMat = Array.Empty<Texture>();

    // Each renderer's material made this person's own once, so dressing one copy never dresses the others.
    [NonSerialized] private bool _ownMaterials;

    protected override void OnStart() => Dress();

    protected override void OnEnable() => Dress();

    public void Dress()
    {
        if (!_ownMaterials)
        {
            _ownMaterials = true;
            Own(shoesRend);
            Own(topsRend);
            Own(pantsRend);
            Own(skinRend);
        }
        Put(shoesRend, shoesMat);
        Put(topsRend, topsMat);
        Put(pantsRend, pantsMat);
        Put(skinRend, skinMat);
    }

    private static void Own(SkinnedMeshRenderer? r)
    {
        if (r?.Material != null) r.Material = r.Material.Copy();
    }

    // An empty set leaves that part as it is.
    private static void Put(SkinnedMeshRenderer? r, Texture[] set)
    {
        if (r?.Material == null || set.Length == 0) return;
        r.Material.MainTexture = set[GameRandom.Range(0, set.Length)];
    }
}
