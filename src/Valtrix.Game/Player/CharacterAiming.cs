/*
 * Copies only the camera's yaw, so looking up or down does not tilt the object; without a tagged
 * main camera it does nothing.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Player;

/// <summary>Turns its object's yaw toward the main camera's yaw after all updates.</summary>
public sealed class CharacterAiming : Behaviour
{
    public float turnSpeed = 15f;
    [NonSerialized] private Transform? _camera;

    protected override void OnStart() => _camera = SceneObject.FindWithTag(Tags.MainCamera)?.Transform;

    protected override void OnLateUpdate()
    {
        if (_camera == null) return;
        float yaw = QuaternionX.ToEuler(_camera.Rotation).Y;
        var target = QuaternionX.Euler(0f, yaw, 0f);
        // Covers a fraction of the remaining angle: at 0.02 s a frame, 15 × 0.02 = 0.3 of it.
        Transform.Rotation = QuaternionX.Slerp(Transform.Rotation, target, turnSpeed * Time.DeltaTime);
    }
}
