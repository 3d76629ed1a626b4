using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Game.Player;

/// <summary>
/// Turns the virtual joystick into a camera-relative move for the player's character every
/// physics step, with sprint, the slower indoor walk and the jump button.
/// </summary>
public sealed class ThirdPersonUserControl : Behaviour
{
    public const string NoCameraWarning =
        "Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.";

    /// <summary>Indoors the player walks this many times slower.</summary>
    public const float IndoorSlowdown = 1.8f;

    /// <summary>A stick deflection above one fifth already asks for full speed.</summary>
    public const float MoveGain = 5f;

    /// <summary>Sprint stretches the move far beyond 1; the character keeps it long.</summary>
    public const float SprintGain = 25f;

    [NonSerialized] public ThirdPersonCharacter? m_Character;
    [NonSerialized] public Transform? m_Cam;
    [NonSerialized] public Vector3 m_CamForward;
    [NonSerialized] public Vector3 m_Move;
    [NonSerialized] public bool m_Jump;
    [NonSerialized] public float h, v;
    public MyPlayerInput? m_Input;

    [NonSerialized] private Action? _onJump;
    [NonSerialized] private MyPlayerInput? _subscribed;

    protected override void OnCreate() => _onJump = OnJumpClick;

    protected override void OnEnable() => Subscribe();

    protected override void OnStart()
    {
        var cam = SceneObject.FindWithTag(Tags.MainCamera);
        if (cam != null) m_Cam = cam.Transform;
        else DebugLog.LogWarning(NoCameraWarning);
        m_Character = GetComponent<ThirdPersonCharacter>();
        Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        m_Input ??= MyPlayerInput.instance;
        if (m_Input == null || _subscribed == m_Input) return;
        Unsubscribe();
        m_Input.OnJumpClickEvent += _onJump;
        _subscribed = m_Input;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.OnJumpClickEvent -= _onJump;
        _subscribed = null;
    }

    public void OnJumpClick() => m_Jump = true;

    protected override void OnFixedUpdate()
    {
        var input = m_Input;
        var stick = input != null ? input.playerDirection : Vector2.Zero;
        bool run = input != null && input.isRun;
        bool controllable = GameControl.Mode == GameControl.ControlMode.simple && !GameManager.lockControls;
        m_Move = ComputeMove(stick, run, GameManager.inHouse, controllable, m_Cam, out bool sprinting, out h, out v, out m_CamForward);
        if (m_Character != null)
        {
            m_Character.m_Sprinting = sprinting;
            m_Character.Move(m_Move, false, m_Jump);
        }
        m_Jump = false;
    }

    /// <summary>
    /// The move vector for a stick and the run button: relative to the camera's flattened heading
    /// (world axes without a camera), times 5; sprinting (run held, outdoors) runs where the camera
    /// looks when the stick is centred and stretches the vector 25 times more.
    /// </summary>
    public static Vector3 ComputeMove(Vector2 stick, bool run, bool inHouse, bool controllable, Transform? cam,
        out bool sprinting, out float h, out float v, out Vector3 camForward)
    {
        h = v = 0f;
        if (controllable)
        {
            h = stick.X;
            v = stick.Y;
            if (inHouse) { h /= IndoorSlowdown; v /= IndoorSlowdown; }
        }

        Vector3 move;
        if (cam != null)
        {
            camForward = FlatForward(cam.Forward);
            move = v * camForward + h * cam.Right;
        }
        else
        {
            camForward = VectorX.Forward;
            move = v * VectorX.Forward + h * VectorX.Right;
        }
        move *= MoveGain;

        // Locked controls and the touch mode hold the player still, run button or not.
        sprinting = controllable && run && !inHouse;
        if (sprinting)
        {
            if (h == 0f && v == 0f) move = cam != null ? cam.Forward : VectorX.Forward;
            move *= SprintGain;
        }
        return move;
    }

    private static Vector3 FlatForward(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float len = flat.Length();
        return len < 0.00001f ? Vector3.Zero : flat / len;
    }
}
