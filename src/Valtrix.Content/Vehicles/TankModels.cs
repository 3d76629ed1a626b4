using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// A light tank in real sizes, built from boxes in its own frame (ground at 0, +Z forward): a sloped
/// hull between two track runs, a turret on a ring with its hatch, and a long barrel. The tracks carry
/// a tread texture whose first coordinate runs along the tank, so sliding it makes the tracks run.
/// </summary>
public static class TankModels
{
    public const float Length = 6.6f, Width = 3.3f, Mass = 22_000f;
    public const float TrackWidth = 0.62f, TrackHeight = 1.0f, TrackBottom = 0.04f;
    public const float HullBottom = 0.45f, HullTop = 1.55f;
    public const float RoadWheelRadius = 0.36f;
    /// <summary>The turret ring's centre, a little behind the middle.</summary>
    public static readonly Vector3 TurretRing = new(0f, HullTop, -0.35f);
    public const float TurretHeight = 0.78f, BarrelLength = 4.2f;
    /// <summary>Where the barrel pivots, in the turret's frame.</summary>
    public static readonly Vector3 Trunnion = new(0f, 0.42f, 1.2f);

    public static readonly Color Olive = new(0.33f, 0.37f, 0.22f);
    public static readonly Color OliveDark = new(0.24f, 0.27f, 0.16f);
    public static readonly Color Steel = new(0.16f, 0.16f, 0.15f);
    public static readonly Color Charred = new(0.09f, 0.08f, 0.075f);

    public static Mesh Hull(bool wreck = false)
    {
        var m = new MeshBuilder(wreck ? "TankWreck" : "TankHull");
        var paint = wreck ? Charred : Olive;
        var dark = wreck ? Charred : OliveDark;
        float hw = Width * 0.5f - TrackWidth, hl = Length * 0.5f;
        // The hull between the tracks, then the deck over them, with a sloped glacis in front.
        m.Box(new Vector3(-hw, HullBottom, -hl + 0.3f), new Vector3(hw, HullTop - 0.45f, hl - 0.4f), dark, bottom: true);
        m.Box(new Vector3(-Width * 0.5f, HullTop - 0.45f, -hl + 0.1f), new Vector3(Width * 0.5f, HullTop, hl - 1.3f), paint);
        float gz0 = hl - 1.3f, gz1 = hl - 0.15f, gy0 = HullTop - 0.45f, gy1 = HullTop;
        float w = Width * 0.5f;
        m.Quad(new(-w, gy1, gz0), new(-w, gy0, gz1), new(w, gy0, gz1), new(w, gy1, gz0), paint);
        // The wedge's two sides, as triangles.
        m.Quad(new(-w, gy0, gz1), new(-w, gy1, gz0), new(-w, gy0, gz0), new(-w, gy0, gz0), paint);
        m.Quad(new(w, gy0, gz0), new(w, gy1, gz0), new(w, gy0, gz1), new(w, gy0, gz1), paint);
        // Engine deck grille, tool boxes and head lamps.
        m.Box(new Vector3(-0.9f, HullTop, -hl + 0.35f), new Vector3(0.9f, HullTop + 0.06f, -hl + 1.5f), dark);
        m.Box(new Vector3(-w + 0.05f, HullTop, -1.0f), new Vector3(-w + 0.45f, HullTop + 0.25f, 0.9f), dark);
        m.Box(new Vector3(w - 0.45f, HullTop, -1.0f), new Vector3(w - 0.05f, HullTop + 0.25f, 0.9f), dark);
        foreach (float side in new[] { -1f, 1f })
            m.Box(new Vector3(side * (w - 0.35f) - 0.1f, HullTop - 0.3f, gz1 - 0.05f), new Vector3(side * (w - 0.35f) + 0.1f, HullTop - 0.15f, gz1 + 0.05f), wreck ? Charred : new Color(0.85f, 0.85f, 0.7f));
        return m.Build()[0];
    }

    public static Mesh Turret()
    {
        var m = new MeshBuilder("TankTurret");
        // A low, wide turret with a bustle at the back and the commander's hatch ring on the left.
        m.Box(new Vector3(-1.15f, 0f, -1.1f), new Vector3(1.15f, TurretHeight, 1.3f), Olive);
        m.Box(new Vector3(-0.95f, 0.1f, -1.8f), new Vector3(0.95f, TurretHeight - 0.08f, -1.1f), OliveDark);
        m.Box(new Vector3(-0.35f, 0.12f, 1.3f), new Vector3(0.35f, 0.72f, 1.5f), OliveDark);
        m.Box(new Vector3(-0.9f, TurretHeight, -0.8f), new Vector3(-0.2f, TurretHeight + 0.08f, -0.1f), Steel);
        m.Box(new Vector3(0.45f, TurretHeight, -0.6f), new Vector3(0.75f, TurretHeight + 0.25f, -0.3f), OliveDark);
        // Aerial.
        m.Box(new Vector3(0.8f, TurretHeight, -1.5f), new Vector3(0.83f, TurretHeight + 1.6f, -1.47f), Steel);
        return m.Build()[0];
    }

    public static Mesh Barrel()
    {
        var m = new MeshBuilder("TankBarrel");
        m.Box(new Vector3(-0.2f, -0.18f, -0.1f), new Vector3(0.2f, 0.18f, 0.45f), OliveDark);
        m.Box(new Vector3(-0.085f, -0.085f, 0.45f), new Vector3(0.085f, 0.085f, BarrelLength), Olive);
        m.Box(new Vector3(-0.13f, -0.13f, BarrelLength - 0.45f), new Vector3(0.13f, 0.13f, BarrelLength - 0.05f), OliveDark);
        return m.Build()[0];
    }

    /// <summary>
    /// One track run: a loop round the road wheels seen as a long box. Its first texture coordinate
    /// counts tread links (one every <paramref name="pitch"/> metres) along the tank.
    /// </summary>
    public static Mesh Track(float pitch = 0.5f)
    {
        var m = new MeshBuilder("TankTrack");
        float x0 = -TrackWidth * 0.5f, x1 = TrackWidth * 0.5f, y0 = TrackBottom, y1 = TrackBottom + TrackHeight;
        float z0 = -Length * 0.5f + 0.1f, z1 = Length * 0.5f - 0.2f;
        float u0 = z0 / pitch, u1 = z1 / pitch;
        var c = Color.White;
        // Top (links run backward over the top as the tank drives forward, so u runs the other way).
        m.Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), c, new(-u0, 0f), new(-u1, 0f), new(-u1, 1f), new(-u0, 1f));
        // Bottom, facing down.
        m.Quad(new(x0, y0, z1), new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), c, new(u1, 0f), new(u0, 0f), new(u0, 1f), new(u1, 1f));
        // Outer and inner faces: the side plates of the links.
        m.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), c, new(u0, 0f), new(u0, 0.2f), new(u1, 0.2f), new(u1, 0f));
        m.Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), c, new(u1, 0f), new(u1, 0.2f), new(u0, 0.2f), new(u0, 0f));
        // The two ends.
        m.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), c, new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f));
        m.Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), c, new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f));
        return m.Build()[0];
    }

    /// <summary>Tread links: dark steel with lighter grousers across, repeating along the first coordinate.</summary>
    public static Texture TreadTexture()
    {
        const int w = 32, h = 8;
        var t = new Texture(w, h) { Name = "TankTread", Repeat = true, Mipmaps = true, Smooth = true };
        for (int x = 0; x < w; x++)
        {
            bool bar = x % 32 < 9;
            bool pin = x % 32 is 15 or 16;
            var c = bar ? new Color(0.34f, 0.33f, 0.3f) : pin ? new Color(0.08f, 0.08f, 0.08f) : new Color(0.18f, 0.17f, 0.16f);
            for (int y = 0; y < h; y++) t.SetPixel(x, y, c);
        }
        return t;
    }
}
