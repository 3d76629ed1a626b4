using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, per-layer state playback
/// with cross-fades, root motion, the IK pass and the bones a poser moves. The animation system
/// advances every active, enabled animator once per frame after the frame callbacks.
/// </summary>
public sealed partial class Animator : Component, IActivationAware
{
    private AnimatorController? _controller;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _runtimeReady = false;
        }
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Plays on real time, so menus and popups animate while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Multiplies the playback rate of every layer (and root motion with it).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Moves the object by root motion when no behaviour on it takes the motion itself
    /// (a behaviour overriding the animator-move callback always receives it instead).
    /// </summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>Computes the pose from the current states; set by the character rig.</summary>
    public IAnimatorPoser? Poser { get; set; }

    /// <summary>Bone transforms by <see cref="HumanBodyBones"/>; the rig fills them in.</summary>
    public Transform?[] Bones = new Transform?[(int)HumanBodyBones.Count];

    /// <summary>World direction the knees point when a leg is straight; elbows use the opposite.</summary>
    public Vector3 KneeHint { get; set; } = VectorX.Forward;

    public Transform? GetBoneTransform(HumanBodyBones bone)
        => bone >= 0 && bone < HumanBodyBones.Count ? Bones[(int)bone] : null;

    public void SetBone(HumanBodyBones bone, Transform? t) => Bones[(int)bone] = t;

    /// <summary>This frame's root motion in world space.</summary>
    [NonSerialized] private Vector3 _deltaPosition;
    [NonSerialized] private Quaternion _deltaRotation = Quaternion.Identity;
    [NonSerialized] private float _lastDelta;

    public Vector3 DeltaPosition => _deltaPosition;
    public Quaternion DeltaRotation => _deltaRotation;

    /// <summary>Root-motion velocity of the last frame.</summary>
    public Vector3 Velocity => _lastDelta > 0f ? _deltaPosition / _lastDelta : Vector3.Zero;

    public int LayerCount => _controller?.Layers.Count ?? 0;

    public bool IsInitialized => _runtimeReady;

    // Registration with the per-world system.
    [NonSerialized] internal int SystemSlot = -1;

    void IActivationAware.OnActivated() => AnimationSystem.For(Object.World).Register(this);

    void IActivationAware.OnDeactivated() => AnimationSystem.For(Object.World).Unregister(this);

    /// <summary>True when an object is active and the animator is on; used by the system loop.</summary>
    internal bool ShouldAnimate => Enabled && !IsDestroyed && _controller != null && Object.ActiveInHierarchy;
}
