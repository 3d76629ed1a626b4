using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// The low-poly bike meshes, built from boxes in the body's own frame: the origin on the ground under
/// the rear axle (where the bike leans and rears up about), +Z forward. The body holds frame, engine,
/// tank, seat and tail; the fork and bars turn on their own; the wheels are the cars' prisms, narrower.
/// </summary>
public static class BikeModels
{
    public static readonly Color Chrome = new(0.7f, 0.72f, 0.75f);
    public static readonly Color Engine = new(0.22f, 0.22f, 0.24f);
    public static readonly Color Seat = new(0.06f, 0.06f, 0.06f);

    public const float TyreWidth = 0.14f;

    /// <summary>Height of the steering head above the ground and its distance ahead of the rear axle.</summary>
    public static Vector3 HeadTube(BikeKind k) => new(0f, k.SeatHeight + 0.12f, k.WheelBase - 0.32f);

    /// <summary>Where the rider's seat cushion is.</summary>
    public static Vector3 SeatAt(BikeKind k) => new(0f, k.SeatHeight, k.WheelBase * 0.32f);

    public static Mesh Body(BikeKind k, bool wreck = false)
    {
        var m = new MeshBuilder(k.Name + (wreck ? "Wreck" : "Body"));
        var paint = wreck ? CarModels.Charred : k.Paint;
        var trim = wreck ? CarModels.CharredTrim : k.Trim;
        float r = k.WheelRadius, wb = k.WheelBase, sy = k.SeatHeight;
        var head = HeadTube(k);

        // Swing arm from the rear axle to the engine, both sides.
        foreach (float x in new[] { -0.09f, 0.09f })
            m.Box(new Vector3(x - 0.025f, r - 0.04f, -0.02f), new Vector3(x + 0.025f, r + 0.04f, wb * 0.42f), trim);
        // Engine block and exhaust along the right side.
        m.Box(new Vector3(-0.16f, r - 0.08f, wb * 0.3f), new Vector3(0.16f, r + 0.3f, wb * 0.62f), wreck ? CarModels.Charred : Engine, bottom: true);
        m.Box(new Vector3(0.17f, r - 0.02f, -0.1f), new Vector3(0.25f, r + 0.06f, wb * 0.5f), wreck ? CarModels.Charred : Chrome);
        // Frame spine from the seat to the steering head.
        m.Box(new Vector3(-0.05f, sy - 0.14f, wb * 0.3f), new Vector3(0.05f, sy - 0.04f, head.Z), trim);
        // Tank ahead of the seat.
        m.Box(new Vector3(-0.16f, sy - 0.08f, wb * 0.46f), new Vector3(0.16f, sy + 0.14f, head.Z - 0.04f), paint);
        // Seat, and the tail under and behind it.
        m.Box(new Vector3(-0.14f, sy - 0.06f, wb * 0.05f), new Vector3(0.14f, sy + 0.04f, wb * 0.47f), wreck ? CarModels.Charred : Seat);
        m.Box(new Vector3(-0.12f, sy - 0.2f, -0.15f), new Vector3(0.12f, sy - 0.05f, wb * 0.2f), paint);
        // Rear mudguard above the wheel.
        m.Box(new Vector3(-0.08f, 2f * r + 0.02f, -r), new Vector3(0.08f, 2f * r + 0.06f, r * 0.3f), trim);
        if (k.Fairing)
        {
            // Nose fairing round the head with a dark screen on top.
            m.Box(new Vector3(-0.22f, sy - 0.25f, head.Z - 0.05f), new Vector3(0.22f, sy + 0.2f, head.Z + 0.3f), paint);
            m.Box(new Vector3(-0.15f, sy + 0.2f, head.Z), new Vector3(0.15f, sy + 0.36f, head.Z + 0.18f), CarModels.Glass);
            // Side panels down over the engine.
            m.Box(new Vector3(-0.2f, r + 0.05f, wb * 0.35f), new Vector3(0.2f, sy - 0.1f, head.Z), paint);
        }
        return m.Build()[0];
    }

    /// <summary>Fork legs and handlebar in the steering head's frame (its origin at the head), reaching down to the front axle.</summary>
    public static Mesh Fork(BikeKind k, Vector3 frontAxleLocal, bool wreck = false)
    {
        var m = new MeshBuilder(k.Name + "Fork");
        var c = wreck ? CarModels.Charred : Chrome;
        foreach (float x in new[] { -0.1f, 0.1f })
            m.Box(new Vector3(x - 0.025f, frontAxleLocal.Y, frontAxleLocal.Z - 0.03f), new Vector3(x + 0.025f, 0.05f, frontAxleLocal.Z + 0.03f), c);
        // Bars: wider and higher on the street bike, low clip-ons on the sports bike.
        float w = k.Fairing ? 0.3f : 0.38f, y = k.Fairing ? 0.02f : 0.16f;
        m.Box(new Vector3(-w, y - 0.02f, -0.12f), new Vector3(w, y + 0.02f, -0.08f), wreck ? CarModels.Charred : Seat);
        m.Box(new Vector3(-0.03f, 0f, -0.12f), new Vector3(0.03f, y, -0.06f), c);
        // Front mudguard over the wheel.
        m.Box(new Vector3(-0.07f, frontAxleLocal.Y + k.WheelRadius + 0.02f, frontAxleLocal.Z - k.WheelRadius * 0.6f),
            new Vector3(0.07f, frontAxleLocal.Y + k.WheelRadius + 0.06f, frontAxleLocal.Z + k.WheelRadius * 0.6f), k.Trim);
        return m.Build()[0];
    }

    /// <summary>Where the rider's hands hold the bars, in the steering head's frame.</summary>
    public static Vector3 Grip(BikeKind k, bool left) => new((k.Fairing ? 0.27f : 0.34f) * (left ? -1f : 1f), k.Fairing ? 0.02f : 0.16f, -0.1f);

    public static Mesh Wheel(BikeKind k) => CarModels.Wheel(k.WheelRadius, TyreWidth);
}
