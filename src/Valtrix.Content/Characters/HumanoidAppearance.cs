/*
 * Describes one person's look as init-only values, which HumanoidBuilder reads to size the
 * skeleton and colour the body parts. A look is either written out by hand over the defaults or
 * drawn from a seed by FromSeed.
 */
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Characters;

/// <summary>
/// FromSeed casts a drawn number 0 to 3 to this enum, so reordering the members changes seeded
/// looks, and a new one needs a wider range there. A Cap is drawn in the Pants colour, not the Hair
/// colour.
/// </summary>
public enum HairStyle { Bald, Short, Long, Cap }

/// <summary>How one character looks: colours, proportions and a few clothing choices.</summary>
public sealed record HumanoidAppearance
{
    public Color Skin { get; init; } = new(0.85f, 0.67f, 0.52f);
    public Color Hair { get; init; } = new(0.2f, 0.14f, 0.08f);
    public Color Shirt { get; init; } = new(0.2f, 0.4f, 0.75f);
    public Color Pants { get; init; } = new(0.2f, 0.22f, 0.3f);
    public Color Shoes { get; init; } = new(0.1f, 0.1f, 0.1f);
    public HairStyle HairStyle { get; init; } = HairStyle.Short;
    public bool LongSleeves { get; init; }
    public bool Shorts { get; init; }

    /// <summary>Overall size (1 is about 1.8 m tall).</summary>
    public float Height { get; init; } = 1f;

    /// <summary>Shoulder and hip width factor.</summary>
    public float Build { get; init; } = 1f;

    internal static readonly Color[] SkinTones =
    {
        new(0.96f, 0.80f, 0.69f), new(0.89f, 0.69f, 0.55f), new(0.78f, 0.57f, 0.42f),
        new(0.63f, 0.44f, 0.31f), new(0.47f, 0.31f, 0.21f), new(0.33f, 0.22f, 0.15f),
    };

    private static readonly Color[] HairColours =
    {
        new(0.08f, 0.06f, 0.05f), new(0.25f, 0.16f, 0.09f), new(0.55f, 0.38f, 0.2f),
        new(0.85f, 0.72f, 0.45f), new(0.6f, 0.6f, 0.6f), new(0.55f, 0.15f, 0.08f),
    };

    /// <summary>The same seed always gives the same look.</summary>
    public static HumanoidAppearance FromSeed(int seed)
    {
        // Each property below takes the next numbers from this one generator, in the order
        // written. Moving, adding or removing a draw changes everything drawn after it for every
        // seed.
        var r = new SeededRandom(seed);
        // Uses three draws: hue, saturation, then brightness.
        Color Cloth() => Color.FromHsv(r.Value, r.Range(0.25f, 0.85f), r.Range(0.25f, 0.9f));
        return new HumanoidAppearance
        {
            Skin = SkinTones[r.Range(0, SkinTones.Length)],
            Hair = HairColours[r.Range(0, HairColours.Length)],
            Shirt = Cloth(),
            Pants = Color.FromHsv(r.Value, r.Range(0.1f, 0.6f), r.Range(0.15f, 0.55f)),
            Shoes = Color.FromHsv(r.Value, r.Range(0f, 0.4f), r.Range(0.05f, 0.6f)),
            HairStyle = (HairStyle)r.Range(0, 4),
            LongSleeves = r.Chance(0.5f),
            Shorts = r.Chance(0.25f),
            Height = r.Range(0.92f, 1.08f),
            Build = r.Range(0.9f, 1.15f),
        };
    }
}
