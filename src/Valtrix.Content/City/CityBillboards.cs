using System.Numerics;
using Valtrix.Content.Pictures;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Services.AppFlow;

namespace Valtrix.Content.City;

/// <summary>
/// Advertising boards on the walls of the buildings nearest the player's start, each facing the
/// start so a new player sees them change. One draw each: board and frame share the atlas.
/// </summary>
public static class CityBillboards
{
    public const int DefaultCount = 4;
    public const float Width = 9f;
    public const float Height = 4.5f;
    private const float Frame = 0.3f;
    private const float Standoff = 0.2f;

    public static List<SceneObject> Build(World world, CityLayout layout, int count = DefaultCount)
    {
        var spawn = layout.PlayerSpawn.Position;
        var root = new SceneObject("Billboards", world);
        var atlas = AdPictures.Atlas;
        var boards = new List<SceneObject>();
        var chosen = layout.Buildings
            .Where(b => !b.HasInterior && b.Floors >= 3)
            .OrderBy(b => Vector3.DistanceSquared(Centre(b), spawn))
            .Take(count);
        foreach (var b in chosen)
        {
            Face(b, spawn, out var centre, out var normal, out float faceWidth);
            float w = MathF.Min(Width, faceWidth - 1f);
            if (w < 4f) continue;
            float h = w / Width * Height;
            float bottom = b.Min.Y + layout.Settings.FloorHeight * 2f + 0.6f;
            if (bottom + h > b.Max.Y) bottom = MathF.Max(b.Min.Y + 3f, b.Max.Y - h - 0.5f);
            var board = new SceneObject("Billboard", world);
            board.Transform.SetParent(root.Transform, false);
            board.Transform.Position = new Vector3(centre.X, bottom + h * 0.5f, centre.Z) + normal * Standoff;
            var material = new Material(Color.White) { Name = "Billboard", MainTexture = atlas, Unlit = true };
            board.AddComponent(new MeshRenderer { Mesh = BoardMesh(w, h, normal), Material = material });
            board.AddComponent<AnimatedBanner>();
            boards.Add(board);
        }
        return boards;
    }

    private static Vector3 Centre(Building b) => (b.Min + b.Max) * 0.5f;

    /// <summary>The wall of the building that looks most towards a point.</summary>
    private static void Face(Building b, Vector3 towards, out Vector3 centre, out Vector3 normal, out float width)
    {
        var c = Centre(b);
        var d = towards - c;
        if (MathF.Abs(d.X) / (b.Max.X - b.Min.X) > MathF.Abs(d.Z) / (b.Max.Z - b.Min.Z))
        {
            normal = new Vector3(MathF.Sign(d.X), 0, 0);
            centre = new Vector3(d.X > 0 ? b.Max.X : b.Min.X, 0, c.Z);
            width = b.Max.Z - b.Min.Z;
        }
        else
        {
            normal = new Vector3(0, 0, MathF.Sign(d.Z));
            centre = new Vector3(c.X, 0, d.Z > 0 ? b.Max.Z : b.Min.Z);
            width = b.Max.X - b.Min.X;
        }
    }

    /// <summary>The board shows one atlas cell (the banner moves the offset); the frame samples a cell's dark border.</summary>
    private static Mesh BoardMesh(float w, float h, Vector3 normal)
    {
        var m = new MeshFactory.Builder();
        // Seen from the front the picture's right is up x the viewing direction.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, -normal));
        var up = Vector3.UnitY;
        Vector3 P(float x, float y, float z) => right * x + up * y + normal * z;
        float hw = w * 0.5f, hh = h * 0.5f;
        m.Quad(P(-hw, hh, 0.02f), P(hw, hh, 0.02f), P(hw, -hh, 0.02f), P(-hw, -hh, 0.02f), normal, Vector2.Zero, new Vector2(AnimatedBanner.CellAcross, AnimatedBanner.CellDown));
        // Frame: a slab behind the picture, a little larger, in the border colour.
        var border = new Vector2(2f / AtlasWidth, 2f / AtlasHeight);
        float fw = hw + Frame, fh = hh + Frame;
        m.Quad(P(-fw, fh, 0f), P(fw, fh, 0f), P(fw, -fh, 0f), P(-fw, -fh, 0f), normal, border, border);
        m.Quad(P(-fw, fh, -Standoff), P(fw, fh, -Standoff), P(fw, fh, 0f), P(-fw, fh, 0f), up, border, border);
        m.Quad(P(-fw, -fh, 0f), P(fw, -fh, 0f), P(fw, -fh, -Standoff), P(-fw, -fh, -Standoff), -up, border, border);
        m.Quad(P(fw, fh, 0f), P(fw, fh, -Standoff), P(fw, -fh, -Standoff), P(fw, -fh, 0f), right, border, border);
        m.Quad(P(-fw, fh, -Standoff), P(-fw, fh, 0f), P(-fw, -fh, 0f), P(-fw, -fh, -Standoff), -right, border, border);
        return m.Build("Billboard");
    }

    private const float AtlasWidth = AdPictures.CellWidth * 3, AtlasHeight = AdPictures.CellHeight * 3;
}
