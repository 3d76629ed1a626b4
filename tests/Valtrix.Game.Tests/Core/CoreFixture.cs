/*
 * Supplies the world, scripted input and traffic counters that the core tests run on. Building the
 * fixture resets the static service hooks, creates a test world, redirects the static core input
 * to the script and, unless told otherwise, adds a player and a game manager with its panels.
 * Tests then press buttons and step frames through the fixture, which expires presses after each
 * frame. Dispose must run at the end, because the hooks and the input source are static and would
 * carry over into the next test.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Storage;
using Valtrix.Game.Core;
using Valtrix.TestKit;

namespace Valtrix.Game.Tests.Core;

/// <summary>Input a test presses by hand: held buttons stay down, pressed ones count for the next frame only.</summary>
public sealed class ScriptedInput : IGameInput
{
    /// <summary>
    /// The two sets are independent: a held name answers GetButton but not GetButtonDown, and a
    /// pressed name does the reverse. A test that needs both has to call both Hold and Press.
    /// </summary>
    private readonly HashSet<string> _held = new();
    private readonly HashSet<string> _pressed = new();

    public void Hold(string name) => _held.Add(name);
    public void Release(string name) => _held.Remove(name);
    public void Press(string name) => _pressed.Add(name);

    /// <summary>Called after each stepped frame: presses last one frame.</summary>
    public void EndFrame() => _pressed.Clear();

    public bool GetButton(string name) => _held.Contains(name);
    public bool GetButtonDown(string name) => _pressed.Contains(name);
    /// <summary>
    /// Keys and buttons share the pressed set, so one Press of a name answers for either.
    /// </summary>
    public bool GetKeyDown(string key) => _pressed.Contains(key);
}

/// <summary>
/// Records what it is told without applying rules: counting a vehicle in raises the number even
/// past the maximum, so any limit has to be enforced by the caller.
/// </summary>
public sealed class TrafficStub : ITrafficCounters
{
    public int CurrentVehicles { get; set; }
    public int MaxVehicles { get; set; } = 10;
    public List<SceneObject> Parked { get; } = new();
    public void CountVehicleIn(SceneObject vehicle) => CurrentVehicles++;
    public void ParkSpawnedVehicle(SceneObject vehicle) => Parked.Add(vehicle);
}

/// <summary>A world with a game manager and the panels it drives, as the city scene wires them.</summary>
public sealed class CoreFixture : IDisposable
{
    /// <summary>
    /// The reset comes first so the world starts without hooks from an earlier test. With
    /// withManager false, Player stays null and so does Manager, despite its non-nullable type;
    /// Messages cannot be used then.
    /// </summary>
    public CoreFixture(PreferenceStore? preferences = null, bool withManager = true)
    {
        GameServicesHooks.Reset();
        Test = new TestWorld(preferences: preferences);
        CoreInput.Current = Input;
        if (!withManager) return;
        Player = Test.Create("Player");
        Player.Tag = SceneContract.GameTags.Player;
        var go = Test.Create(SceneContract.Names.GameManage);
        Manager = go.AddComponent<GameManager>(m =>
        {
            m.pauseMenu = Panel("PauseMenu");
            m.mainUi = Panel("MainUI", active: true);
            m.menuCheats = Panel("Cheats");
            m.menuPhone = Panel("Phone");
            m.questionPanel = Panel("Question");
            m.gameOverScreen = Panel("GameOver");
            m.holdRedialObj = Panel("HoldPrompt");
            var canvas = Panel("Messages", active: true);
            var template = Test.Create("Message");
            // Messages() looks for lines among the children of the template's parent, so the
            // template needs this canvas above it. Being inactive, it is not counted as a line
            // itself.
            template.Transform.SetParent(canvas.Transform);
            template.AddComponent<UIMessage>();
            template.SetActive(false);
            m.messageText = template;
        });
    }

    public TestWorld Test { get; }
    public ScriptedInput Input { get; } = new();
    public SceneObject? Player { get; }
    public GameManager Manager { get; } = null!;

    public SceneObject Panel(string name, bool active = false)
    {
        var o = Test.Create(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Presses are cleared inside the loop, so with three frames a press is seen by the first and
    /// gone for the other two.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Test.Step();
            Input.EndFrame();
        }
    }

    /// <summary>The message lines on screen now, oldest first.</summary>
    public string[] Messages()
        => Manager.messageText!.Transform.Parent!.Children
            .Select(c => c.Object.GetComponent<UIMessage>())
            .Where(m => m != null && m.Object.ActiveSelf && !m.IsDestroyed)
            .Select(m => m!.Message).ToArray();

    /// <summary>
    /// Counts 60 frames to the second and rounds up: 0.51 s is 30.6, so 31 frames. The small
    /// subtraction keeps a float error just above a whole number from adding a frame.
    /// </summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>
    /// Makes a new body on each call, separate from Player; the tag is what marks it as the player
    /// for trigger code.
    /// </summary>
    public Collider PlayerCollider()
    {
        var c = Test.Create("PlayerBody");
        c.Tag = SceneContract.GameTags.Player;
        return c.AddComponent<BoxCollider>();
    }

    public Collider OtherCollider()
    {
        var c = Test.Create("Stranger");
        return c.AddComponent<BoxCollider>();
    }

    public void Dispose()
    {
        // The world goes first, while its input and hooks are still in place; then the statics are
        // put back.
        Test.Dispose();
        CoreInput.Current = EngineCoreInput.Instance;
        GameServicesHooks.Reset();
    }
}
