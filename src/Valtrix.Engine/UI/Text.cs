using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A label. Markup is parsed once when the content changes, not every frame.</summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private bool _rich = true;
    // Kept and parsed again in place when the content changes: a gauge or a timer whose text
    // changes often then costs no new list a change.
    [NonSerialized] private readonly List<TextRun> _runs = new();
    [NonSerialized] private bool _runsStale = true;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (value == _content) return;
            _content = value;
            _runsStale = true;
        }
    }

    /// <summary>Size in reference pixels.</summary>
    public float FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to stay inside the rect's width (briefs, dialogs).</summary>
    public bool WordWrap { get; set; }

    public bool RichText
    {
        get => _rich;
        set { _rich = value; _runsStale = true; }
    }

    /// <summary>Draws a dark copy offset by this many reference pixels, for text over the 3D view.</summary>
    public float Shadow { get; set; }

    /// <summary>The content split by look; the same list every time, filled again after a change (see <see cref="RunsVersion"/>).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsStale)
            {
                _runsStale = false;
                RunsVersion++;
                if (_rich) UI.RichText.Parse(_content, _runs);
                else
                {
                    _runs.Clear();
                    if (_content.Length > 0) _runs.Add(new TextRun(_content, null, null, false));
                }
            }
            return _runs;
        }
    }

    /// <summary>Bumped each time <see cref="Runs"/> is filled again, for those that keep work done on them.</summary>
    public int RunsVersion { get; private set; }

    internal override void Emit(UIDrawList list, Rect rect, float alpha, float scale)
    {
        var c = Multiply(Color, StateTint, alpha);
        if (c.A <= 0f || _content.Length == 0) return;
        list.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text,
            Rect = rect,
            Color = c,
            TextSource = this,
            FontSize = FontSize * scale,
            Scale = scale,
            Alignment = Alignment,
            Bold = Bold,
            Shadow = Shadow * scale,
        });
    }
}
