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
        // One box per run of lit pixels along a row: the same raised shape as a box a pixel, a
        // fraction of the triangles (the faces between neighbours never showed).
        for (int c = 0; c < text.Length; c++)
            for (int gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
                {
                    if (!PixelFont.Lit(text[c], gx, gy)) continue;
                    int start = gx;
                    while (gx + 1 < PixelFont.GlyphWidth && PixelFont.Lit(text[c], gx + 1, gy)) gx++;
                    float x = topLeft.X + (c * (PixelFont.GlyphWidth + 1) + start) * pixel;
                    float y = topLeft.Y - (gy + 1) * pixel;
                    b.Box(new Vector3(x, y, topLeft.Z - 0.08f), new Vector3(x + (gx - start + 1) * pixel, y + pixel, topLeft.Z), colour);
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

    /// <summary>
    /// A board of black and white squares: each square shows on both faces, and on the board's top
    /// and ends where it lies on them (a box a square drew the faces between squares for nothing).
    /// </summary>
    private static void CheckeredBanner(MeshBuilder b, float halfWidth, float bottom, int rows)
    {
        int columns = Math.Max(2, (int)MathF.Round(2f * halfWidth / Checker));
        float cell = 2f * halfWidth / columns;
        float z0 = -BannerDepth * 0.5f, z1 = BannerDepth * 0.5f;
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < columns; col++)
            {
                float x0 = -halfWidth + col * cell, x1 = x0 + cell, y0 = bottom + row * Checker, y1 = y0 + Checker;
                var colour = (row + col) % 2 == 0 ? Black : White;
                b.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), colour); // -Z
                b.Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), colour); // +Z
                if (row == rows - 1) b.Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), colour); // top
                if (col == 0) b.Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), colour); // -X
                if (col == columns - 1) b.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), colour); // +X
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
