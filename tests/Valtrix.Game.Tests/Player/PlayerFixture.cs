using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Content.Player;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.TestKit;

namespace Valtrix.Game.Tests.Player;

/// <summary>Weapons as the mover and the camera read them, set by hand.</summary>
public sealed class StubWeapons : Behaviour, IWeaponsState
{
    public int SelectedWeapon { get; set; }
    public bool Aiming { get; set; }
    public int Redraws { get; private set; }
    public void ChangeWeapon(int slot) => Redraws++;
}

/// <summary>
/// A ground slab, the HUD's input sink, a main camera looking along +Z and the player as the city
/// builds it (capsule, body, animator, mover, user control), with the class-wide state reset.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public PlayerFixture(bool withPlayer = true, string? groundTag = null, Valtrix.Engine.Storage.PreferenceStore? preferences = null)
    {
        ResetStatics();
        Test = new TestWorld(1f / 50f, preferences);
        Input = new TestInputBackend();
        InputSystem.Of(Test.World).Backend = Input;

        Ground = Test.Create("Ground");
        Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        if (groundTag != null) Ground.Tag = groundTag;

        Hud = Test.Create("HUD").AddComponent<MyPlayerInput>();

        CameraObject = Test.Create("Main Camera");
        CameraObject.Tag = Tags.MainCamera;
        CameraObject.Transform.Position = new Vector3(0f, 2f, -4f);
        Camera = CameraObject.AddComponent<Camera>();

        if (withPlayer) Player = MakeCharacter("Player", Vector3.Zero, SceneContract.GameTags.Player, userControl: true);
    }

    public TestWorld Test { get; }
    public TestInputBackend Input { get; }
    public SceneObject Ground { get; }
    public MyPlayerInput Hud { get; }
    public SceneObject CameraObject { get; }
    public Camera Camera { get; }
    public SceneObject? Player { get; }

    public ThirdPersonCharacter Character => Player!.GetComponent<ThirdPersonCharacter>()!;
    public Rigidbody Body => Player!.GetComponent<Rigidbody>()!;
    public Animator Animator => Player!.GetComponent<Animator>()!;

    public SceneObject MakeCharacter(string name, Vector3 at, string tag, bool userControl = false, float yaw = 0f)
    {
        if (userControl) return PlayerBuilder.Build(Test.World, at, yaw, Hud);
        // An NPC as the people are built: the same humanoid and mover, no user control.
        var o = HumanoidBuilder.Build(Test.World, name, 7);
        o.Tag = tag;
        o.Layer = Layers.Human;
        o.Transform.Position = at;
        o.Transform.Rotation = QuaternionX.Euler(0f, yaw, 0f);
        o.AddComponent<CapsuleCollider>(c => { c.Height = 1.8f; c.Radius = 0.3f; c.Center = new Vector3(0f, 0.9f, 0f); c.Friction = 0f; });
        o.AddComponent<Rigidbody>(rb => rb.Mass = 70f);
        o.AddComponent<ThirdPersonCharacter>(c => c.m_GroundCheckDistance = 0.3f);
        return o;
    }

    /// <summary>The whole city loaded and stepped twice, the class-wide state reset first; keys drive its input when given.</summary>
    public static TestWorld LoadCity(TestInputBackend? keys = null)
    {
        ResetStatics();
        var t = new TestWorld(1f / 60f);
        if (keys != null) InputSystem.Of(t.World).Backend = keys;
        Content.Scenes.SceneCatalog.RegisterAll(t.World);
        t.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        t.Step(2);
        return t;
    }

    public static void ResetStatics()
    {
        GameManager.Health = 100f;
        GameManager.lockControls = false;
        GameManager.inHouse = false;
        GameManager.inCar = false;
        GameManager.inTank = false;
        GameManager.aimSpeed = 1f;
        GameControl.manager = null;
        MyPlayerInput.instance = null;
        PlayerCamera.usingPhotoMode = false;
        PlayerCamera.shakeTime = 0f;
    }

    public void Dispose()
    {
        Test.Dispose();
        ResetStatics();
    }
}
