namespace Valtrix.Platform.Ads.Surfaces;

/// <summary>One banner or template native ad that draws in its place on screen.</summary>
public sealed class AdSurface
{
    internal AdSurface(string network, AdFormat format, string unitId, AdScreenEdge position, int width, int height)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
        Position = position;
        Width = width;
        Height = height;
    }

    public string Network { get; }
    public AdFormat Format { get; }
    public string UnitId { get; }
    public AdScreenEdge Position { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public bool Loaded { get; internal set; }
    public bool Shown { get; internal set; }
    public bool Collapsible { get; internal set; }
    public double Ecpm { get; internal set; }
    public string Label => $"{Network} {Format} {Ecpm:0.00}$";
    public bool Visible => Loaded && Shown;
}

/// <summary>The banners and overlays that exist now, for the game to draw and tests to read.</summary>
public sealed class AdSurfaces
{
    private readonly List<AdSurface> _all = new();

    public IReadOnlyList<AdSurface> All => _all;

    public AdSurface Add(string network, AdFormat format, string unitId, AdScreenEdge position, int width, int height)
    {
        var s = new AdSurface(network, format, unitId, position, width, height);
        _all.Add(s);
        return s;
    }

    public void Remove(AdSurface surface) => _all.Remove(surface);

    /// <summary>Fills a caller-owned list with what is visible now (no allocation per frame).</summary>
    public void Visible(List<AdSurface> into)
    {
        for (int i = 0; i < _all.Count; i++) if (_all[i].Visible) into.Add(_all[i]);
    }

    public int VisibleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _all.Count; i++) if (_all[i].Visible) n++;
            return n;
        }
    }
}
