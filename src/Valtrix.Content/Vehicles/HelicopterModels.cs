using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// The player's light utility helicopter, about 10 m long with a 10 m rotor: a yellow cabin with a
/// dark belly and glass nose, a slim tail boom with fin and stabiliser, skids, and stub wings
/// carrying a rocket pod each. The model faces +Z and stands on its skids at y 0.
/// </summary>
public static class HelicopterModels
{
    public const float RotorSpan = 10f;
    public static readonly Vector3 MainRotorAt = new(0f, 2.85f, 0.3f);
    public static readonly Vector3 TailRotorAt = new(0.3f, 1.95f, -6.1f);
    public static readonly Vector3 PilotSeat = new(0.38f, 1.1f, 1.0f);
    /// <summary>The pods' muzzles, just ahead of the pods and clear of the cabin.</summary>
    public static readonly Vector3[] PodMuzzles = { new(-1.45f, 1.05f, 2.05f), new(1.45f, 1.05f, 2.05f) };

    private static readonly Color Yellow = new(0.95f, 0.72f, 0.1f);
    private static readonly Color Dark = new(0.16f, 0.17f, 0.19f);
    private static readonly Color Glass = new(0.42f, 0.6f, 0.72f);
    private static readonly Color Metal = new(0.3f, 0.31f, 0.33f);
    private static readonly Color Pod = new(0.24f, 0.28f, 0.2f);
    private static readonly Color Warn = new(0.85f, 0.1f, 0.08f);

    private static Mesh? _body, _rotor, _tail;

    public static Mesh Body() => _body ??= BuildBody();
    public static Mesh Rotor() => _rotor ??= BuildRotor();
    public static Mesh TailRotor() => _tail ??= BuildTail();

    private static Mesh BuildBody()
    {
        var b = new MeshBuilder("HelicopterBody");
        b.Box(new Vector3(-0.85f, 0.6f, -1.4f), new Vector3(0.85f, 1.0f, 1.6f), Dark, bottom: true);        // belly
        b.Box(new Vector3(-0.85f, 1.0f, -1.4f), new Vector3(0.85f, 2.3f, 1.2f), Yellow);                    // cabin
        b.Box(new Vector3(-0.8f, 1.0f, 1.2f), new Vector3(0.8f, 2.1f, 2.4f), Glass);                        // nose glass
        b.Box(new Vector3(-0.65f, 0.65f, 2.4f), new Vector3(0.65f, 1.25f, 2.75f), Yellow, bottom: true);    // chin
        b.Box(new Vector3(-0.86f, 1.5f, -0.3f), new Vector3(0.86f, 2.1f, 1.1f), Glass);                     // side windows
        b.Box(new Vector3(-0.86f, 1.0f, -1.2f), new Vector3(0.86f, 1.15f, 1.2f), Dark);                     // waist line
        b.Box(new Vector3(-0.55f, 2.3f, -1.2f), new Vector3(0.55f, 2.7f, 0.9f), Metal);                     // engine cowl
        b.Box(new Vector3(-0.12f, 2.7f, 0.2f), new Vector3(0.12f, 2.85f, 0.4f), Metal);                     // mast
        b.Box(new Vector3(-0.3f, 1.45f, -6.3f), new Vector3(0.3f, 2.0f, -1.4f), Yellow, bottom: true);      // tail boom
        b.Box(new Vector3(-0.31f, 1.6f, -5f), new Vector3(0.31f, 1.75f, -1.4f), Dark);                      // boom stripe
        b.Box(new Vector3(-0.09f, 1.7f, -6.7f), new Vector3(0.09f, 3.1f, -5.9f), Yellow, bottom: true);     // fin
        b.Box(new Vector3(-0.1f, 2.9f, -6.75f), new Vector3(0.1f, 3.1f, -6.3f), Warn, bottom: true);        // fin tip
        b.Box(new Vector3(-1.1f, 1.6f, -5.6f), new Vector3(1.1f, 1.7f, -5.15f), Yellow, bottom: true);      // stabiliser
        // Stub wings and the rocket pods under them.
        b.Box(new Vector3(-1.5f, 1.3f, 0.2f), new Vector3(1.5f, 1.4f, 0.9f), Dark, bottom: true);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * 1.45f;
            b.Box(new Vector3(x - 0.2f, 0.85f, -0.3f), new Vector3(x + 0.2f, 1.25f, 1.9f), Pod, bottom: true);
            b.Box(new Vector3(x - 0.16f, 0.89f, 1.9f), new Vector3(x + 0.16f, 1.21f, 1.95f), Dark, bottom: true);
            // Skid, with its two struts.
            float s = side * 1.0f;
            b.Box(new Vector3(s - 0.06f, 0f, -1.5f), new Vector3(s + 0.06f, 0.1f, 1.8f), Metal, bottom: true);
            b.Box(new Vector3(s - 0.05f, 0.1f, -0.9f), new Vector3(s + 0.05f, 0.7f, -0.78f), Metal, bottom: true);
            b.Box(new Vector3(s - 0.05f, 0.1f, 0.9f), new Vector3(s + 0.05f, 0.7f, 1.02f), Metal, bottom: true);
        }
        return b.Build()[0];
    }

    /// <summary>Two long blades crossing at the hub, spun about their local up axis.</summary>
    private static Mesh BuildRotor()
    {
        var b = new MeshBuilder("HelicopterRotor");
        float h = RotorSpan * 0.5f;
        b.Box(new Vector3(-h, -0.03f, -0.15f), new Vector3(h, 0.03f, 0.15f), Dark, bottom: true);
        b.Box(new Vector3(-0.15f, -0.03f, -h), new Vector3(0.15f, 0.03f, h), Dark, bottom: true);
        b.Box(new Vector3(-h, -0.031f, -0.15f), new Vector3(-h + 0.4f, 0.031f, 0.15f), Warn, bottom: true);
        b.Box(new Vector3(h - 0.4f, -0.031f, -0.15f), new Vector3(h, 0.031f, 0.15f), Warn, bottom: true);
        b.Box(new Vector3(-0.22f, -0.09f, -0.22f), new Vector3(0.22f, 0.09f, 0.22f), Metal, bottom: true);
        return b.Build()[0];
    }

    /// <summary>The tail rotor on the fin's right, spun about its local x axis.</summary>
    private static Mesh BuildTail()
    {
        var b = new MeshBuilder("HelicopterTailRotor");
        b.Box(new Vector3(-0.03f, -0.75f, -0.08f), new Vector3(0.03f, 0.75f, 0.08f), Dark, bottom: true);
        b.Box(new Vector3(-0.03f, -0.08f, -0.75f), new Vector3(0.03f, 0.08f, 0.75f), Dark, bottom: true);
        return b.Build()[0];
    }
}
