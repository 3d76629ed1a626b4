/*
 * Builds raised lettering for a few words and checks the mesh against the pixel font by area and
 * by overall width.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Missions;
using Valtrix.Content.Pictures;
using Xunit;

namespace Valtrix.Content.Tests.Missions;

public sealed class JobModelsTests
{
    [Theory]
    [InlineData("RACE")]
    [InlineData("FIRE")]
    [InlineData("MW")]
    public void Raised_letters_cover_exactly_their_lit_pixels(string text)
    {
        const float pixel = 0.2f;
        var b = new MeshBuilder("Letters");
        JobModels.Letters(b, text, new Vector3(0f, 2f, 0f), pixel, new Valtrix.Engine.Rendering.Color(1f, 1f, 1f));
        var mesh = b.Build()[0];
        int lit = 0;
        foreach (char c in text)
            for (int y = 0; y < PixelFont.GlyphHeight; y++)
                for (int x = 0; x < PixelFont.GlyphWidth; x++)
                    if (PixelFont.Lit(c, x, y)) lit++;
        // The faces toward the reader (-z) add up to the lit pixels, no more and no less.
        float front = 0f;
        // Each three indices make a triangle, and half the length of its edges' cross product is
        // its area. Only triangles lying flat in the plane z = -0.08 are added, which leaves out
        // the sides and the back.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var cross = Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a);
            if (MathF.Abs(cross.X) < 1e-6f && MathF.Abs(cross.Y) < 1e-6f && MathF.Abs(a.Z + 0.08f) < 1e-4f) front += cross.Length() * 0.5f;
        }
        // One lit pixel covers 0.2 x 0.2 = 0.04, so 25 of them should give 1.0. Overlapping faces
        // would push the sum up, gaps would pull it down.
        Assert.Equal(lit * pixel * pixel, front, 3);
        Assert.Equal(PixelFont.Measure(text, 1) * pixel, mesh.BoundsMax.X - mesh.BoundsMin.X, 3);
    }
}
