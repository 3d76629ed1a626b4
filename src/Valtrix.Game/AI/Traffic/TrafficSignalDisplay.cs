using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.AI.Traffic;

/// <summary>
/// Lights the red, amber and green lamps of a set of signal heads (a district's) from their
/// intersections' phases. The set's lamps are one mesh (three quads a head, in red-amber-green
/// order); only the heads of an intersection whose phase changed are repainted.
/// </summary>
public sealed class TrafficSignalDisplay : Behaviour
{
    public static readonly Color RedOn = new(1f, 0.12f, 0.08f);
    public static readonly Color AmberOn = new(1f, 0.68f, 0.05f);
    public static readonly Color GreenOn = new(0.15f, 1f, 0.35f);
    public static readonly Color LampOff = new(0.07f, 0.07f, 0.08f);
    public const int VerticesPerHead = 12;

    public Mesh? lamps;
    /// <summary>Per head: its intersection and the way (0-based) it shows.</summary>
    public WaysControl[] headControl = Array.Empty<WaysControl>();
    public int[] headWay = Array.Empty<int>();

    private WaysControl[] _controls = Array.Empty<WaysControl>();
    private int[] _seen = Array.Empty<int>();
    private int[][] _headsOf = Array.Empty<int[]>();

    protected override void OnStart()
    {
        // Group the heads by intersection once, so a phase change repaints only its own heads.
        var groups = new Dictionary<WaysControl, List<int>>();
        for (int h = 0; h < headControl.Length; h++)
        {
            if (!groups.TryGetValue(headControl[h], out var list)) groups[headControl[h]] = list = new List<int>();
            list.Add(h);
        }
        _controls = groups.Keys.ToArray();
        _headsOf = _controls.Select(c => groups[c].ToArray()).ToArray();
        _seen = new int[_controls.Length];
        for (int c = 0; c < _controls.Length; c++)
        {
            _seen[c] = _controls[c].LightsRevision;
            Paint(c);
        }
        lamps?.MarkChanged();
    }

    protected override void OnLateUpdate()
    {
        bool changed = false;
        for (int c = 0; c < _controls.Length; c++)
        {
            int rev = _controls[c].LightsRevision;
            if (rev == _seen[c]) continue;
            _seen[c] = rev;
            Paint(c);
            changed = true;
        }
        if (changed) lamps!.MarkChanged();
    }

    private void Paint(int control)
    {
        var colours = lamps?.Colors;
        if (colours == null) return;
        foreach (int h in _headsOf[control])
        {
            var shown = headControl[h].LightShown(headWay[h]);
            int v = h * VerticesPerHead;
            if (v + VerticesPerHead > colours.Length) return;
            Fill(colours, v, shown == TrafficMode.Stop ? RedOn : LampOff);
            Fill(colours, v + 4, shown == TrafficMode.Wait ? AmberOn : LampOff);
            Fill(colours, v + 8, shown == TrafficMode.Go ? GreenOn : LampOff);
        }
    }

    private static void Fill(Color[] colours, int start, Color c)
    {
        for (int i = 0; i < 4; i++) colours[start + i] = c;
    }
}
