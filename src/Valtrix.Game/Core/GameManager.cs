using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Core;

/// <summary>
/// The game state of the city: health, money, wanted level and the flags every subsystem reads
/// and writes directly, plus the HUD, pause, game over, the cheat box and the small dialogs
/// other components borrow. The state is class-wide: one game runs at a time.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const int DefaultMoney = 2000;
    public const float HoldFillPerSecond = 1.2f;
    public const float GameOverDelay = 4f;
    public const float ShotNoiseFallPerSecond = 2f;

    // Class-wide state; the scene start resets most of it.
    public static GameManager? instance;
    public static float Health = 100f;
    public static int money = 500;
    public static float wanted;
    public static bool inCar;
    public static bool inTank;
    public static bool inHouse;
    public static bool missionStarted;
    public static bool paused;
    public static bool lockControls;
    public static float shotFired;
    public static int copsOnScreen;
    public static float aimSpeed = 1f;
    public static int setQuality = 2;
    public static int setDisplay;

    /// <summary>Cash; every change is stored at once under "Money".</summary>
    public static int Money
    {
        get => money;
        set
        {
            money = value;
            Preferences.SetInt(SceneContract.PreferenceKeys.Money, value);
        }
    }

    /// <summary>Wanted level in stars; each change restarts the decay countdown.</summary>
    public static float Wanted
    {
        get => wanted;
        set
        {
            wanted = value;
            instance?.RestartWantedDecay();
        }
    }

    // Scene references.
    [NonSerialized] public RoutineHandle? reduceWant;
    public Transform? player;
    public DayNightCycle? dayNightCtrl;
    public SceneObject? wantedPanel;
    public SceneObject?[] cheatVehicles = new SceneObject?[6];
    public SceneObject? AiVehicleCreated;
    public SceneObject? pauseMenu;
    public SceneObject? mainUi;
    public SceneObject? menuSettings;
    public SceneObject? menuControls;
    public SceneObject? menuAbout;
    public SceneObject? firstSelectedMenuButton;
    public SceneObject? gameOverScreen;
    public SceneObject? gameOverSelectedButton;
    public SceneObject? menuCheats;
    public SceneObject? inputCheats;
    public SceneObject? menuPhone;

    /// <summary>The phone camera's frame: while it is up, the key that pauses (Escape) leaves photo mode instead.</summary>
    public SceneObject? photoScreen;
    public SceneObject? fadeScreenObject;
    public SceneObject? popupReward;
    public SceneObject? questionPanel;
    public SceneObject? questionSelection;
    public SceneObject? messageText;
    public SceneObject? holdRedialObj;

    /// <summary>The scene's widgets; null in scenes (and tests) without a canvas.</summary>
    public IGameHud? hud;

    [NonSerialized] public bool gameOver;
    [NonSerialized] public int questionAnswer;
    [NonSerialized] public float holdActionTimer;
    [NonSerialized] public (int Width, int Height)[] resolutions = Array.Empty<(int, int)>();

    // What the HUD shows, kept so a widget is written only when its value changes.
    [NonSerialized] private float _shownHealthFill = float.NaN;
    [NonSerialized] private float _shownWantedFill = float.NaN;
    [NonSerialized] private int _shownMoney = int.MinValue;
    [NonSerialized] private string _moneyText = "";
    [NonSerialized] private float _shownHoldFill = float.NaN;
    [NonSerialized] private WaitForSeconds? _gameOverWait;

    public float HealthFill => _shownHealthFill;
    public float WantedFill => _shownWantedFill;
    public string MoneyText => _moneyText;
    public float HoldFill => _shownHoldFill;
    public string HoldCaption { get; private set; } = "";

    /// <summary>True while the game-over routine runs or its screen is shown.</summary>
    public bool GameOverShown => gameOverScreen != null && gameOverScreen.ActiveSelf;

    protected override void OnCreate()
    {
        instance = this;
    }

    protected override void OnStart()
    {
        missionStarted = false;
        Health = 100f;
        inCar = false;
        inTank = false;
        Wanted = 0f;
        lockControls = false;
        Money = Preferences.GetInt(SceneContract.PreferenceKeys.Money, DefaultMoney);
        inHouse = false;
        copsOnScreen = 0;
        shotFired = 0f;
        paused = false;
        setQuality = 2;

        if (player == null) player = SceneObject.FindWithTag(SceneContract.GameTags.Player)?.Transform;
        else player.Object.SetActive(true);

        hud?.SetAimSpeed(aimSpeed);
        ApplyStoredDisplayChoices();
        AddResolutions();
        // A desktop game starts in a window, a phone game full screen: the toggle starts from what the screen really is.
        if (display != null) setDisplay = display.FullScreen ? 0 : 1;
        hud?.SetDisplayModeText(setDisplay <= 0 ? FullScreenText : WindowedText);
        FadeScreen();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        var input = CoreInput.Current;
        if (input.GetKeyDown(CoreInputNames.CheatKey) && !paused) EnterCheat();
        if (input.GetKeyDown(CoreInputNames.ClearWantedKey)) Wanted = 0f;

        UpdateHoldPrompt(input);

        ShowHealth(Health / 100f);
        ShowMoney(money);

        if (Health <= 0f && !gameOver)
        {
            Health = 0f;
            gameOver = true;
            Wanted = 0f;
            Constant.LogGameFail();
            StartRoutine(GameOverRoutine());
        }

        if (shotFired > 0f) shotFired -= ShotNoiseFallPerSecond * Time.DeltaTime;

        ShowWanted(wanted > 0f ? Math.Clamp(wanted / 5f, 0f, 1f) : 0f);

        HandleMenuKeys(input);
    }

    private void HandleMenuKeys(IGameInput input)
    {
        bool questionShown = IsShown(questionPanel);
        bool phoneShown = IsShown(menuPhone);
        bool photoShown = IsShown(photoScreen);
        // Backspace in the cheat box deletes a letter; only Escape may close it then.
        bool cancel = input.GetButtonDown(CoreInputNames.Cancel) && (!UiFocus.IsTyping || input.GetKeyDown(CoreInputNames.EscapeKey));
        bool pause = input.GetButtonDown(CoreInputNames.Pause);
        // Esc is Cancel and Pause at once: over an open window it closes the window and no more.
        // The pause key alone waits until no window is open, as it does for the phone.
        if ((cancel || pause) && !paused && !questionShown && !photoShown && MenuWindows.Any)
        {
            if (cancel) MenuWindows.CloseNewest();
        }
        else if (pause && !paused && !questionShown && !phoneShown && !photoShown)
        {
            Pause();
        }
        else if (cancel && !paused && phoneShown)
        {
            lockControls = false;
            menuPhone!.SetActive(false);
        }
        else if (cancel && paused && !questionShown)
        {
            Resume();
        }
    }

    private static bool IsShown(SceneObject? o) => o != null && o.ActiveSelf;

    private void ShowHealth(float fill)
    {
        if (fill == _shownHealthFill) return;
        _shownHealthFill = fill;
        hud?.SetHealthFill(fill);
    }

    private void ShowWanted(float fill)
    {
        if (fill == _shownWantedFill) return;
        _shownWantedFill = fill;
        hud?.SetWantedFill(fill);
    }

    private void ShowMoney(int value)
    {
        // Formatting allocates, so only when the amount changed.
        if (value == _shownMoney) return;
        _shownMoney = value;
        _moneyText = FormatMoney(value);
        hud?.SetMoneyText(_moneyText);
    }

    /// <summary>"$" and at least eight digits: 2000 shows as "$00002000".</summary>
    public static string FormatMoney(int value) => "$" + value.ToString("D8", System.Globalization.CultureInfo.InvariantCulture);

    // Wanted level.

    private void RestartWantedDecay()
    {
        if (reduceWant != null) StopRoutine(reduceWant);
        reduceWant = Object.ActiveInHierarchy ? StartRoutine(ReduceWanted()) : null;
    }

    private IEnumerator ReduceWanted()
    {
        while (true)
        {
            yield return new WaitForSeconds(wanted * 10f + 20f);
            if (wanted <= 0f)
            {
                wanted = 0f;
                yield break;
            }
            wanted = MathF.Max(0f, wanted - 1f);
        }
    }

    // Game over, pause, restart, quit.

    private IEnumerator GameOverRoutine()
    {
        yield return _gameOverWait ??= new WaitForSeconds(GameOverDelay);
        UiFocus.ShowCursor(true);
        gameOverScreen?.SetActive(true);
        UiFocus.Select(gameOverSelectedButton);
    }

    public void Pause()
    {
        if (Health <= 0f) return;
        HoldTimeForPause();
        mainUi?.SetActive(false);
        pauseMenu?.SetActive(true);
        UiFocus.Select(firstSelectedMenuButton);
    }

    public void Resume()
    {
        paused = false;
        lockControls = false;
        pauseMenu?.SetActive(false);
        menuCheats?.SetActive(false);
        mainUi?.SetActive(true);
        // A dialog that was open under the menu keeps its crawl; otherwise the game runs again.
        Time.TimeScale = _scaleBeforePause;
        _scaleBeforePause = 1f;
    }

    [NonSerialized] private float _scaleBeforePause = 1f;

    /// <summary>Stops game time for the pause menu or the cheat box, remembering the scale to give back.</summary>
    private void HoldTimeForPause()
    {
        if (!paused && Time.TimeScale > 0f) _scaleBeforePause = Time.TimeScale;
        paused = true;
        Time.TimeScale = 0f;
    }

    public void RestartGame()
    {
        Constant.LogGameReStart();
        AdManager.instance?.ShowAdUnit(AdPositions.GameOver);
        SceneLoader.Load(SceneContract.GameScenes.SplashIndex);
    }

    public void QuitGame()
    {
        AdManager.instance?.ShowAdUnit(AdPositions.GameOver);
        Application.Quit();
    }

    /// <summary>Plays the fade overlay from its start.</summary>
    public void FadeScreen()
    {
        if (fadeScreenObject == null) return;
        fadeScreenObject.SetActive(false);
        fadeScreenObject.SetActive(true);
    }
}

/// <summary>Ad position names the game core requests.</summary>
public static class AdPositions
{
    public const string GameOver = "gameover";
}
