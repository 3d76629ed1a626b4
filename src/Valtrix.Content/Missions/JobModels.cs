using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Pictures;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Missions;

/// <summary>
/// The street jobs' models, each one mesh in its own frame (x across, z along, y up): the race
/// start's arch with its lettering, the checkpoint gates and the fire truck's water cannon.
/// </summary>
public static class JobModels
{
    public const float PostSize = 0.35f, GateHeight = 5.5f, BannerDepth = 0.25f, Checker = 0.45f;

    private static readonly Color Black = new(0.08f, 0.08f, 0.09f);
    private static readonly Color White = new(0.95f, 0.95f, 0.93f);

    /// <summary>A checkpoint: two posts at the road's edges and a checkered banner across.</summary>
    public static Mesh Gate(float halfWidth, Color post)
    {
        var b = new MeshBuilder("RaceGate");
        Posts(b, halfWidth, GateHeight, post);
        CheckeredBanner(b, halfWidth, GateHeight - 0.9f, 2);
        return b.Build()[0];
    }

    /// <summary>The race start: a taller gate whose banner spells <paramref name="text"/> on its near (-z) face.</summary>
    public static Mesh Arch(float halfWidth, string text, Color post, Color letters)
    {
        var b = new MeshBuilder("RaceArch");
        float height = GateHeight + 1.5f;
        Posts(b, halfWidth, height, post);
        float bottom = height - 2.2f;
        CheckeredBanner(b, halfWidth, bottom, 4);
        // A plate behind the letters so they read from afar.
        const float pixel = 0.2f;
        float width = PixelFont.Measure(text, 1) * pixel;
        float top = bottom + 4 * Checker - 0.2f;
        float left = -width * 0.5f;
        b.Box(new Vector3(left - 0.3f, top - PixelFont.GlyphHeight * pixel - 0.25f, -BannerDepth * 0.5f - 0.06f), new Vector3(-left + 0.3f, top + 0.15f, -BannerDepth * 0.5f), Black);
        Letters(b, text, new Vector3(left, top, -BannerDepth * 0.5f - 0.06f), pixel, letters);
        return b.Build()[0];
    }

    /// <summary>Raised pixel letters facing -z, read left to right along +x, top row at <paramref name="topLeft"/>.</summary>
    public static void Letters(MeshBuilder b, string text, Vector3 topLeft, float pixel, Color colour)
    {
        for (int c = 0; c < text.Length; c++)
            for (int gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
                {
                    if (!PixelFont.Lit(text[c], gx, gy)) continue;
                    float x = topLeft.X + (c * (PixelFont.GlyphWidth + 1) + gx) * pixel;
                    float y = topLeft.Y - (gy + 1) * pixel;
                    b.Box(new Vector3(x, y, topLeft.Z - 0.08f), new Vector3(x + pixel, y + pixel, topLeft.Z), colour);
                }
    }

    private static void Posts(MeshBuilder b, float halfWidth, float height, Color post)
    {
        float h = PostSize * 0.5f;
        // Striped posts: bands of the post colour and white, so they read as markers and not as poles.
        for (float y = 0f; y < height; y += 1f)
        {
            var colour = (int)y % 2 == 0 ? post : White;
            float top = MathF.Min(y + 1f, height);
            b.Box(new Vector3(-halfWidth - h, y, -h), new Vector3(-halfWidth + h, top, h), colour);
            b.Box(new Vector3(halfWidth - h, y, -h), new Vector3(halfWidth + h, top, h), colour);
        }
    }

    private static void CheckeredBanner(MeshBuilder b, float halfWidth, float bottom, int rows)
    {
        int columns = Math.Max(2, (int)MathF.Round(2f * halfWidth / Checker));
        float cell = 2f * halfWidth / columns;
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < columns; col++)
            {
                float x = -halfWidth + col * cell, y = bottom + row * Checker;
                b.Box(new Vector3(x, y, -BannerDepth * 0.5f), new Vector3(x + cell, y + Checker, BannerDepth * 0.5f), (row + col) % 2 == 0 ? Black : White);
            }
    }

    /// <summary>The truck's water cannon: a turret on a base with its barrel along +z.</summary>
    public static Mesh Cannon(Color body, Color brass)
    {
        var b = new MeshBuilder("WaterCannon");
        b.Box(new Vector3(-0.22f, -0.25f, -0.22f), new Vector3(0.22f, 0f, 0.22f), body);
        b.Box(new Vector3(-0.14f, -0.1f, -0.15f), new Vector3(0.14f, 0.14f, 0.25f), body);
        b.Box(new Vector3(-0.07f, -0.03f, 0.25f), new Vector3(0.07f, 0.09f, 0.95f), brass);
        return b.Build()[0];
    }
}
