using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Core.Hud;

/// <summary>
/// The minimap: a north-up window around the player's blip that shows every other blip as a dot.
/// It reads the blips' own positions (they follow their targets once a second) and redraws at
/// the same pace, so it costs nothing per frame.
/// </summary>
public sealed class MinimapView : Behaviour
{
    /// <summary>World metres from the centre to the edge of the map.</summary>
    public float range = 180f;
    public float refreshSeconds = 0.5f;
    public Color blipColor = new(1f, 0.85f, 0.2f);
    public Color playerColor = new(0.3f, 0.7f, 1f);

    /// <summary>The streets under the dots, painted once; the map slides a window over it.</summary>
    public MinimapPicture? picture;

    /// <summary>The player's mark: an arrow pointing up, turned to the player's heading every frame.</summary>
    public Sprite? playerArrow;
    public float playerArrowSize = 18f;

    [NonSerialized] private RawImage? _streets;

    [NonSerialized] private readonly List<Image> _dots = new();
    [NonSerialized] private Image? _playerDot;
    [NonSerialized] private RectTransform? _rect;
    [NonSerialized] private MapBlip? _playerBlip;

    public int VisibleBlips { get; private set; }

    protected override void OnStart()
    {
        _rect = Object.GetComponent<RectTransform>();
        if (picture != null)
        {
            var child = UIFactory.Child(Object, "Streets");
            child.GetComponent<RectTransform>()!.Stretch();
            // Under the dots and the labels.
            child.Transform.SetSiblingIndex(0);
            _streets = child.AddComponent<RawImage>() as RawImage;
            _streets!.Texture = picture.Texture;
            _streets.Color = Color.White;
            _streets.RaycastTarget = false;
        }
        // A dot for every other blip there is, made now: made as more blips first came into view, each
        // new one cost its frame an allocation.
        for (int i = 1; i < MapBlip.All.Count; i++)
        {
            var dot = MakeDot(blipColor, 9f);
            dot.Object.SetActive(false);
            _dots.Add(dot);
        }
        InvokeRepeating(Redraw, 0.1f, refreshSeconds);
    }

    public void Redraw()
    {
        var blips = MapBlip.All;
        MapBlip? player = null;
        for (int i = 0; i < blips.Count; i++) if (blips[i].isPlayer) { player = blips[i]; break; }
        var rect = _rect ??= Object.GetComponent<RectTransform>();
        if (player == null || rect == null) return;
        _playerBlip = player;
        var centre = player.Transform.Position;
        float half = rect.SizeDelta.X * 0.5f;
        if (_playerDot == null)
        {
            _playerDot = MakeDot(playerColor, playerArrow != null ? playerArrowSize : 12f);
            _playerDot.Sprite = playerArrow;
        }
        _playerDot.RectTransform.AnchoredPosition = Vector2.Zero;
        if (_streets != null && picture != null)
        {
            var uv = picture.ToUv(centre);
            float span = range / picture.WorldSize;
            _streets.UVRect = new Rect(uv.X - span, uv.Y - span, span * 2f, span * 2f);
        }

        int used = 0;
        for (int i = 0; i < blips.Count; i++)
        {
            var b = blips[i];
            if (b == player || !b.Object.ActiveInHierarchy) continue;
            var d = b.Transform.Position - centre;
            var flat = new Vector2(d.X, -d.Z) / range * half;
            if (flat.Length() > half) continue;
            if (used == _dots.Count)
            {
                _dots.Add(MakeDot(blipColor, 9f));
                // The player's mark stays over the other blips.
                _playerDot.Transform.SetSiblingIndex(Object.Transform.ChildCount - 1);
            }
            var dot = _dots[used++];
            dot.Object.SetActive(true);
            dot.Color = b.color ?? blipColor;
            dot.RectTransform.AnchoredPosition = flat;
        }
        for (int i = used; i < _dots.Count; i++) _dots[i].Object.SetActive(false);
        VisibleBlips = used;
    }

    /// <summary>The heading follows the player at frame rate; only the dots wait for the redraw.</summary>
    protected override void OnLateUpdate()
    {
        if (_playerDot == null || playerArrow == null) return;
        var target = _playerBlip?.target;
        if (target == null) return;
        _playerDot.Rotation = HeadingDegrees(target.Forward);
    }

    /// <summary>Degrees clockwise from north (+Z) on the north-up map.</summary>
    public static float HeadingDegrees(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);

    private Image MakeDot(Color colour, float size)
    {
        var img = UIFactory.CreateImage(Object, "Dot", colour);
        img.RaycastTarget = false;
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        return img;
    }
}
