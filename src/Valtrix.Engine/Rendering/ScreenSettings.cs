using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// The window as the game sees and changes it. The window host reads the requests at the end
/// of a frame and writes back the real size; headless runs keep 1280x720.
/// </summary>
public sealed class ScreenSettings
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public bool FullScreen { get; private set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Cursor held at the window centre (mouse look).</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Every size the game knows, landscape only.</summary>
    public IReadOnlyList<Resolution> AllResolutions
    {
        get => _all;
        set
        {
            _all = value;
            _fitting = null;
        }
    }

    private IReadOnlyList<Resolution> _all = new Resolution[]
    {
        new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440),
    };
    private List<Resolution>? _fitting;
    private Resolution? _monitor;

    /// <summary>The size of the monitor the window is on; set by the window host, unknown headless.</summary>
    public Resolution? Monitor
    {
        get => _monitor;
        set
        {
            _monitor = value;
            _fitting = null;
        }
    }

    /// <summary>
    /// The sizes the player can choose: those that fit the monitor (a bigger window would push the
    /// menu and banners off screen). A monitor smaller than every size offers its own size.
    /// </summary>
    public IReadOnlyList<Resolution> Resolutions => _fitting ??= Fitting();

    private List<Resolution> Fitting()
    {
        var list = new List<Resolution>();
        foreach (var r in _all)
            if (Fits(r)) list.Add(r);
        if (list.Count == 0 && _monitor is Resolution m) list.Add(m);
        return list;
    }

    public bool Fits(Resolution r) => _monitor is not Resolution m || (r.Width <= m.Width && r.Height <= m.Height);

    /// <summary>The size the window has or is about to get.</summary>
    public Resolution RequestedSize => PendingResolution ?? new Resolution(Width, Height);

    /// <summary>A change the host has not carried out yet.</summary>
    public Resolution? PendingResolution { get; private set; }
    public bool? PendingFullScreen { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 320 || height < 200) throw new ArgumentOutOfRangeException(nameof(width), "The window cannot be smaller than 320x200.");
        PendingResolution = new Resolution(width, height);
        PendingFullScreen = fullScreen;
        if (!HostAttached) ApplySize(width, height, fullScreen);
    }

    public void SetFullScreen(bool fullScreen)
    {
        PendingFullScreen = fullScreen;
        if (!HostAttached) ApplySize(Width, Height, fullScreen);
    }

    /// <summary>Set by the window host; without it changes apply at once.</summary>
    public bool HostAttached { get; set; }

    /// <summary>The host reports what it did.</summary>
    public void ApplySize(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        PendingResolution = null;
        PendingFullScreen = null;
    }

    public static ScreenSettings Of(World world) => world.Feature<ScreenSettings>();
}

public readonly record struct Resolution(int Width, int Height)
{
    public override string ToString() => $"{Width} x {Height}";
}

/// <summary>The current world's screen.</summary>
public static class Screen
{
    private static ScreenSettings S => ScreenSettings.Of(World.Current);
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static bool FullScreen
    {
        get => S.FullScreen;
        set => S.SetFullScreen(value);
    }
    public static IReadOnlyList<Resolution> Resolutions => S.Resolutions;
    public static void SetResolution(int width, int height, bool fullScreen) => S.SetResolution(width, height, fullScreen);
    public static bool CursorVisible
    {
        get => S.CursorVisible;
        set => S.CursorVisible = value;
    }
    public static bool CursorLocked
    {
        get => S.CursorLocked;
        set => S.CursorLocked = value;
    }
}
