using System.Numerics;
using Valtrix.Content.Pictures;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Services.AppFlow;

namespace Valtrix.Content.City;

/// <summary>
/// Rooftop advertising boards on the buildings along the avenue ahead of the player's start, each
/// facing back down the avenue so a new player sees them change. One draw each: the board, its
/// frame and its legs all sample the shared atlas.
/// </summary>
public static class CityBillboards
{
    public const int DefaultCount = 4;
    public const float Width = 14f;
    public const float Height = 7f;
    private const float Frame = 0.3f;
    private const float Depth = 0.3f;
    private const float LegHeight = 1.4f;
    private const float NearestAhead = 25f, FarthestAhead = 170f, MostAside = 45f, Spacing = 20f;

    public static List<SceneObject> Build(World world, CityLayout layout, int count = DefaultCount)
    {
        var spawn = layout.PlayerSpawn;
        float yaw = spawn.Yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var root = new SceneObject("Billboards", world);
        var atlas = AdPictures.Atlas;
        var boards = new List<SceneObject>();
        float lastAhead = float.NegativeInfinity;
        var candidates = layout.Buildings
            .Where(b => !b.HasInterior && b.Floors >= 3)
            .Select(b => (Building: b, Ahead: Vector3.Dot(Centre(b) - spawn.Position, forward), Aside: Vector3.Dot(Centre(b) - spawn.Position, right)))
            .Where(c => c.Ahead >= NearestAhead && c.Ahead <= FarthestAhead && MathF.Abs(c.Aside) <= MostAside)
            .OrderBy(c => c.Ahead);
        foreach (var (b, ahead, aside) in candidates)
        {
            if (boards.Count >= count) break;
            if (ahead - lastAhead < Spacing) continue;
            Extent(b, spawn.Position, right, out float sideMin, out float sideMax);
            Extent(b, spawn.Position, forward, out float frontMin, out _);
            if (sideMax - sideMin < Width * 0.6f) continue;
            float w = MathF.Min(Width, sideMax - sideMin - 1f);
            float h = w / Width * Height;
            // At the roof edge nearest the avenue, the front edge towards the start.
            float across = aside < 0 ? sideMax - w * 0.5f - 0.5f : sideMin + w * 0.5f + 0.5f;
            var foot = spawn.Position + right * across + forward * (frontMin + 1f);
            var board = new SceneObject("Billboard", world);
            board.Transform.SetParent(root.Transform, false);
            float roof = b.Max.Y + 0.4f;
            board.Transform.Position = new Vector3(foot.X, roof + LegHeight + h * 0.5f, foot.Z);
            var material = new Material(Color.White) { Name = "Billboard", MainTexture = atlas, Unlit = true };
            board.AddComponent(new MeshRenderer { Mesh = BoardMesh(w, h, -forward), Material = material });
            board.AddComponent<AnimatedBanner>();
            boards.Add(board);
            lastAhead = ahead;
        }
        return boards;
    }

    private static Vector3 Centre(Building b) => (b.Min + b.Max) * 0.5f;

    /// <summary>How far the building reaches along an axis from a point.</summary>
    private static void Extent(Building b, Vector3 from, Vector3 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, 0, (i & 2) == 0 ? b.Min.Z : b.Max.Z);
            float d = Vector3.Dot(corner - new Vector3(from.X, 0, from.Z), axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    /// <summary>The board shows one atlas cell (the banner moves the offset); frame and legs sample a cell's dark border.</summary>
    private static Mesh BoardMesh(float w, float h, Vector3 normal)
    {
        var m = new MeshFactory.Builder();
        // Seen from the front the picture's right is up x the viewing direction.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, -normal));
        var up = Vector3.UnitY;
        Vector3 P(float x, float y, float z) => right * x + up * y + normal * z;
        float hw = w * 0.5f, hh = h * 0.5f;
        m.Quad(P(-hw, hh, 0.02f), P(hw, hh, 0.02f), P(hw, -hh, 0.02f), P(-hw, -hh, 0.02f), normal, Vector2.Zero, new Vector2(AnimatedBanner.CellAcross, AnimatedBanner.CellDown));
        var border = new Vector2(2f / AtlasWidth, 2f / AtlasHeight);
        Block(m, P, -hw - Frame, hw + Frame, -hh - Frame, hh + Frame, -Depth, 0f, right, up, normal, border);
        // Two legs down to the roof.
        float legBottom = -hh - LegHeight;
        Block(m, P, -hw * 0.6f - 0.15f, -hw * 0.6f + 0.15f, legBottom, -hh, -Depth, 0f, right, up, normal, border);
        Block(m, P, hw * 0.6f - 0.15f, hw * 0.6f + 0.15f, legBottom, -hh, -Depth, 0f, right, up, normal, border);
        return m.Build("Billboard");
    }

    /// <summary>A box in the board's own axes, all one atlas colour.</summary>
    private static void Block(MeshFactory.Builder m, Func<float, float, float, Vector3> P, float x0, float x1, float y0, float y1, float z0, float z1,
        Vector3 right, Vector3 up, Vector3 normal, Vector2 uv)
    {
        m.Quad(P(x0, y1, z1), P(x1, y1, z1), P(x1, y0, z1), P(x0, y0, z1), normal, uv, uv);
        m.Quad(P(x1, y1, z0), P(x0, y1, z0), P(x0, y0, z0), P(x1, y0, z0), -normal, uv, uv);
        m.Quad(P(x0, y1, z0), P(x1, y1, z0), P(x1, y1, z1), P(x0, y1, z1), up, uv, uv);
        m.Quad(P(x0, y0, z1), P(x1, y0, z1), P(x1, y0, z0), P(x0, y0, z0), -up, uv, uv);
        m.Quad(P(x1, y1, z1), P(x1, y1, z0), P(x1, y0, z0), P(x1, y0, z1), right, uv, uv);
        m.Quad(P(x0, y1, z0), P(x0, y1, z1), P(x0, y0, z1), P(x0, y0, z0), -right, uv, uv);
    }

    private const float AtlasWidth = AdPictures.CellWidth * 3, AtlasHeight = AdPictures.CellHeight * 3;
}
