using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Characters;

public sealed partial class ThirdPersonCharacter
{
    // Hits steeper than this are walls; flatter ones are ground the capsule walks up.
    private const float WallNormalMaxY = 0.7f;
    private const float WallProbeSkin = 0.06f;
    private const float WallProbeShrink = 0.9f;

    /// <summary>Whether the last root-motion frame found a wall in the way.</summary>
    public bool TouchingWall { get; private set; }

    /// <summary>
    /// Root motion sets the speed anew every frame; pushed straight into a wall it would pin the
    /// capsule there by friction. A short sphere probe at mid-height along the motion finds the
    /// wall, and the part of the speed heading into it is dropped, so the character slides along.
    /// </summary>
    private Vector3 SlideAlongWalls(Vector3 velocity)
    {
        TouchingWall = false;
        if (m_Capsule == null) return velocity;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float speed = flat.Length();
        if (speed < 0.01f) return velocity;
        var dir = flat / speed;
        float radius = m_Capsule.Radius * WallProbeShrink;
        var centre = Transform.Position + VectorX.Up * (m_CapsuleHeight * 0.5f);
        float reach = m_Capsule.Radius - radius + WallProbeSkin;
        if (!Physics.SphereCast(centre, radius, dir, out var hit, reach, Layers.AllLayers, QueryTriggerInteraction.Ignore, m_Rigidbody))
            return velocity;
        if (MathF.Abs(hit.Normal.Y) >= WallNormalMaxY) return velocity;
        var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        float len = n.Length();
        if (len < 1e-4f) return velocity;
        n /= len;
        float into = velocity.X * n.X + velocity.Z * n.Z;
        if (into >= 0f) return velocity;
        TouchingWall = true;
        velocity.X -= n.X * into;
        velocity.Z -= n.Z * into;
        return velocity;
    }
}
