/*
 * Static shortcuts that forward input queries to the InputSystem belonging to the current world.
 * They hold no state of their own, so results follow whichever world is current at the moment of
 * the call.
 */
using System.Numerics;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Input;

/// <summary>The current world's input, for gameplay code.</summary>
public static class GameInput
{
    /// <summary>
    /// Looked up again on each access, not cached, so a change of world cannot leave callers
    /// reading the previous one's input. A world must be current.
    /// </summary>
    private static InputSystem S => InputSystem.Of(World.Current);

    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(MouseButton b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => S.GetMouseButtonUp(b);
    public static Vector2 MousePosition => S.MousePosition;
    public static float MouseScrollDelta => S.MouseWheel;
    public static bool AnyKey => S.AnyKey;
}
