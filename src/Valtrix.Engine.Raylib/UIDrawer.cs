/*
 * Turns a list of UI commands into raylib draw calls, in list order, so later commands cover
 * earlier ones. Draw sends each command by kind to the image, raw image or text path. Text is cut
 * into measured pieces that are cached per text object, then on each draw they are laid out into
 * lines, aligned and drawn word by word. The UTF-8 buffer and the line list are shared scratch
 * space, so calls must not overlap. Fonts load in the constructor and large ones on first use,
 * both needing a live graphics context; Dispose must run before that context closes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.UI;
using RL = Raylib_cs.Raylib;
using UIRect = Valtrix.Engine.UI.Rect;

namespace Valtrix.Engine.Raylib;

/// <summary>Draws the UI draw list: rectangles, sprites with fill, raw images and rich text.</summary>
internal sealed unsafe class UIDrawer : IDisposable
{
    // Glyphs rasterised at this size and scaled; big enough that HUD text stays sharp at 1080p.
    private const int FontBakeSize = 48;
    // Titles drawn well above the bake size come out blurred from the upscale: they use a second
    // bake, loaded on first use so screens without big text pay nothing for it.
    private const int LargeFontBakeSize = 160;
    /// <summary>
    /// Works out to 60 pixels: below that the 48 pixel bake is stretched by less than 1.25 times,
    /// and from 60 up the 160 pixel bake is used.
    /// </summary>
    private const float LargeTextFrom = FontBakeSize * 1.25f;
    private const float Spacing = 0f;

    private readonly GpuResources _gpu;
    private Font _regular, _bold;
    /// <summary>
    /// Valid only once _largeLoaded is true. When there is no bold file, the bold font is a copy of
    /// the regular one and shares its texture.
    /// </summary>
    private Font _largeRegular, _largeBold;
    private bool _largeLoaded;
    /// <summary>
    /// False when the built-in font is in use: it has no large bake, and raylib owns it, so Dispose
    /// must leave it alone.
    /// </summary>
    private readonly bool _ownFonts;
    private readonly string _regularPath, _boldPath;
    /// <summary>
    /// Kept after construction because the large bake, loaded later, must cover the same
    /// characters.
    /// </summary>
    private readonly int[] _codepoints;

    // Text is measured and drawn from UTF-8 bytes written into this buffer, a word at a time: the
    // string overloads allocate for every run every frame, and a cache by string took new bytes for
    // every new text (a counter ticking, a timer).
    private byte[] _utf8 = new byte[256];

    public UIDrawer(GpuResources gpu)
    {
        _gpu = gpu;
        string dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        string regular = Path.Combine(dir, "DejaVuSans.ttf"), bold = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        _regularPath = regular;
        _boldPath = File.Exists(bold) ? bold : regular;
        // Two ranges make 191 characters: 32 to 126 (printable ASCII) and 160 to 255 (the upper
        // part of Latin-1). The control codes between them are left out, and a character outside
        // both ranges has no glyph of its own in either bake.
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
        _codepoints = codepoints;
        if (File.Exists(regular))
        {
            _regular = LoadBake(_regularPath, FontBakeSize);
            _bold = File.Exists(bold) ? LoadBake(_boldPath, FontBakeSize) : _regular;
            _ownFonts = true;
        }
        else
        {
            DebugLog.LogWarning($"Font not found at {regular}; using the built-in pixel font.");
            _regular = _bold = RL.GetFontDefault();
        }
    }

    private Font LoadBake(string path, int size)
    {
        var f = RL.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        // Glyphs are nearly always drawn at a size other than the baked one, so the atlas is
        // filtered to smooth the scaling.
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>The bake to draw <paramref name="size"/> pixel text from: the large one for titles.</summary>
    private Font FontFor(float size, bool bold)
    {
        if (size < LargeTextFrom || !_ownFonts) return bold ? _bold : _regular;
        if (!_largeLoaded)
        {
            _largeLoaded = true;
            _largeRegular = LoadBake(_regularPath, LargeFontBakeSize);
            _largeBold = _boldPath == _regularPath ? _largeRegular : LoadBake(_boldPath, LargeFontBakeSize);
        }
        return bold ? _largeBold : _largeRegular;
    }

    /// <summary>The characters as UTF-8 with a closing zero, in the shared buffer (valid until the next call).</summary>
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        // Sizes for the worst case, plus one byte for the closing zero, so encoding cannot run out
        // of room. For 84 characters that is 85 * 3 + 1 = 256 and the first buffer still fits; 85
        // characters need 259, and it doubles to 512.
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (most > _utf8.Length) _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        // Bytes of a longer earlier text may still follow, so this zero is what stops the native
        // side reading them.
        _utf8[n] = 0;
        return _utf8;
    }

    public void Draw(UIDrawList list) => Draw(list, 0, list.Count);

    /// <summary>Draws the commands from <paramref name="start"/> up to (not including) <paramref name="end"/>.</summary>
    public void Draw(UIDrawList list, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            ref var c = ref list[i];
            switch (c.Kind)
            {
                case UIDrawKind.Image: DrawImage(ref c); break;
                case UIDrawKind.RawImage: DrawRaw(ref c); break;
                case UIDrawKind.Text: DrawText(ref c); break;
            }
        }
    }

    private void DrawImage(ref UIDrawCommand c)
    {
        var col = Convert.ToRaylib(c.Color);
        var r = c.Rect;
        // The sector starts at the top (-90 degrees) and sweeps clockwise: a fill of 0.25 ends at
        // 0 degrees, pointing right. It is drawn in plain colour, without the sprite; a full
        // radial image goes on to the ordinary paths below.
        if (c.FillMethod == FillMethod.Radial360 && c.Fill < 1f)
        {
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            RL.DrawCircleSector(r.Center, radius, -90f, -90f + 360f * c.Fill, 36, col);
            return;
        }
        var dest = Fill(r, c.Fill, c.FillMethod);
        // Only a full image is rotated. The rectangle is placed by its centre with half its size
        // as origin, so it turns about its middle: 100 by 40 at (10, 20) gives position (60, 40)
        // and origin (50, 20).
        if (c.Rotation != 0f && c.Fill >= 1f)
        {
            var centred = new Rectangle(r.Center.X, r.Center.Y, r.Width, r.Height);
            var origin = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
            if (c.Sprite == null) RL.DrawRectanglePro(centred, origin, c.Rotation, col);
            else
            {
                var sp = c.Sprite;
                RL.DrawTexturePro(_gpu.GetTexture(sp.Texture), new Rectangle(sp.X, sp.Y, sp.Width, sp.Height), centred, origin, c.Rotation, col);
            }
            return;
        }
        if (c.Sprite == null)
        {
            RL.DrawRectangleRec(new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), col);
            return;
        }
        var s = c.Sprite;
        var tex = _gpu.GetTexture(s.Texture);
        var src = new Rectangle(s.X, s.Y, s.Width, s.Height);
        // Crops the source by the same share as the destination, so the sprite is revealed rather
        // than squashed. A vertical fill of 0.25 on a 64 pixel high sprite skips 48 rows and draws
        // the bottom 16.
        if (c.Fill < 1f)
        {
            if (c.FillMethod == FillMethod.Horizontal) src.Width *= c.Fill;
            else { src.Y += src.Height * (1f - c.Fill); src.Height *= c.Fill; }
        }
        RL.DrawTexturePro(tex, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, col);
    }

    private static UIRect Fill(UIRect r, float fill, FillMethod m)
    {
        if (fill >= 1f) return r;
        // A vertical fill grows from the bottom edge: height 100 at 0.25 starts 75 lower and is 25
        // high. Otherwise the left edge stays fixed.
        return m == FillMethod.Vertical
            ? new UIRect(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill)
            : new UIRect(r.X, r.Y, r.Width * fill, r.Height);
    }

    private void DrawRaw(ref UIDrawCommand c)
    {
        var col = Convert.ToRaylib(c.Color);
        var r = c.Rect;
        if (c.Texture == null)
        {
            RL.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), col);
            return;
        }
        var tex = _gpu.GetTexture(c.Texture);
        // UV is in fractions of the texture while raylib wants pixels: a UV width of 0.5 on a 256
        // pixel texture reads 128.
        var src = new Rectangle(c.UV.X * tex.Width, c.UV.Y * tex.Height, c.UV.Width * tex.Width, c.UV.Height * tex.Height);
        RL.DrawTexturePro(tex, src, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, col);
    }

    /// <summary>
    /// Must choose font, size and spacing exactly as DrawString does, or the cached widths would no
    /// longer match what is drawn.
    /// </summary>
    private Vector2 Measure(ReadOnlySpan<char> s, float size, bool bold)
    {
        var b = Utf8(s);
        fixed (byte* p = b) return RL.MeasureTextEx(FontFor(size, bold), (sbyte*)p, size, Spacing);
    }

    private void DrawString(ReadOnlySpan<char> s, Vector2 at, float size, bool bold, Raylib_cs.Color col)
    {
        var b = Utf8(s);
        fixed (byte* p = b) RL.DrawTextEx(FontFor(size, bold), (sbyte*)p, at, size, Spacing, col);
    }

    /// <summary>A word (or a line break) of a run's text, with its look and measured width at the size it was built for.</summary>
    private struct Piece
    {
        public string Text;
        /// <summary>
        /// A slice of the run's whole string, so no substring is allocated for each word.
        /// </summary>
        public int Start, Length;
        public float Size;
        public bool Bold;
        public Valtrix.Engine.Rendering.Color Color;
        public bool Break;
        public float Width;
    }

    private sealed class PieceCache
    {
        /// <summary>
        /// Starts at -1 so that a new entry does not pass for one already built.
        /// </summary>
        public int RunsVersion = -1;
        public float FontSize, Scale;
        public bool Bold;
        public readonly List<Piece> Pieces = new();
    }

    // Splitting and measuring happen when a text's content or size changes, not every frame.
    private readonly ConditionalWeakTable<Valtrix.Engine.UI.Text, PieceCache> _pieceCache = new();
    /// <summary>
    /// Piece indices, with End exclusive; refilled by each DrawText call.
    /// </summary>
    private readonly List<(int Start, int End, float Width, float Height)> _lines = new();

    /// <summary>
    /// Rebuilds only when the runs' version, font size, scale or boldness differs, so a change to
    /// the runs must also change RunsVersion or the old words stay on screen. Rectangle width,
    /// wrapping and the command's colour are not in the key because DrawText applies them on every
    /// draw.
    /// </summary>
    private List<Piece> PiecesOf(ref UIDrawCommand c)
    {
        var t = c.TextSource!;
        var runs = t.Runs;
        var cache = _pieceCache.GetValue(t, static _ => new PieceCache());
        if (cache.RunsVersion == t.RunsVersion && cache.FontSize == c.FontSize && cache.Scale == c.Scale && cache.Bold == c.Bold) return cache.Pieces;
        cache.RunsVersion = t.RunsVersion;
        cache.FontSize = c.FontSize;
        cache.Scale = c.Scale;
        cache.Bold = c.Bold;
        var pieces = cache.Pieces;
        pieces.Clear();
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            float size = run.Size.HasValue ? run.Size.Value * c.Scale : c.FontSize;
            bool bold = run.Bold || c.Bold;
            string s = run.Text;
            int start = 0;
            // Runs one step past the end to flush the last word. "ab  cd\nef" gives "ab  ", "cd",
            // a break and "ef": the first of two spaces is passed over, and the second closes the
            // word.
            for (int k = 0; k <= s.Length; k++)
            {
                bool end = k == s.Length;
                // Words keep their trailing space so widths add up to the line's width.
                if (!end && s[k] != '\n' && !(s[k] == ' ' && (k + 1 == s.Length || s[k + 1] != ' '))) continue;
                int stop = !end && s[k] == ' ' ? k + 1 : k;
                if (stop > start)
                {
                    var word = s.AsSpan(start, stop - start);
                    pieces.Add(new Piece { Text = s, Start = start, Length = stop - start, Size = size, Bold = bold, Color = run.Color ?? InheritColour, Break = false, Width = Measure(word, size, bold).X });
                }
                if (!end && s[k] == '\n') pieces.Add(new Piece { Text = "", Size = size, Break = true });
                start = !end && s[k] == '\n' ? k + 1 : stop;
            }
        }
        return pieces;
    }

    // Pieces without their own colour take the text's colour at draw time (it can fade).
    private static readonly Valtrix.Engine.Rendering.Color InheritColour = new(-1, -1, -1, -1);
    private const float LineSpacing = 1.1f;

    private void DrawText(ref UIDrawCommand c)
    {
        var pieces = PiecesOf(ref c);
        var r = c.Rect;
        _lines.Clear();
        int lineStart = 0;
        float w = 0, h = 0, total = 0;
        bool wrap = c.TextSource!.WordWrap;
        for (int i = 0; i <= pieces.Count; i++)
        {
            // The i > lineStart test lets a word wider than the rectangle have a line to itself
            // instead of leaving an empty line before it. The half pixel absorbs rounding in the
            // summed widths.
            bool lineEnds = i == pieces.Count || pieces[i].Break
                || (wrap && i > lineStart && w + pieces[i].Width > r.Width + 0.5f);
            if (lineEnds)
            {
                // A line without words, such as between two breaks, still takes the height of the
                // base font.
                if (h == 0) h = c.FontSize;
                _lines.Add((lineStart, i, w, h));
                total += _lines.Count == 1 ? h : h * LineSpacing;
                w = 0; h = 0;
                if (i < pieces.Count && pieces[i].Break) lineStart = i + 1;
                else
                {
                    lineStart = i;
                    // The word that did not fit opens the next line, and is counted here because
                    // the loop now moves past it.
                    if (i < pieces.Count) { w = pieces[i].Width; h = pieces[i].Size; }
                }
                continue;
            }
            w += pieces[i].Width;
            h = MathF.Max(h, pieces[i].Size);
        }
        // Relies on the alignment values running row by row, three to a row: 5 gives column 2
        // (right) and row 1 (middle).
        int col = (int)c.Alignment % 3, row = (int)c.Alignment / 3;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - total) * 0.5f : r.YMax - total;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - line.Width) * 0.5f : r.XMax - line.Width;
            for (int i = line.Start; i < line.End; i++)
            {
                var p = pieces[i];
                if (p.Break) continue;
                // Negative alpha marks a piece without its own colour. A coloured piece has its
                // alpha multiplied by the command's, so it fades along with the rest.
                var colour = p.Color.A < 0 ? c.Color : p.Color.WithAlpha(p.Color.A * c.Color.A);
                // Moves smaller text down towards the foot of a taller line: size 20 on a line of
                // height 30 drops by 8 pixels.
                float py = y + (line.Height - p.Size) * 0.8f;
                var word = p.Text.AsSpan(p.Start, p.Length);
                // Drawn before the word so that the word covers it; its opacity follows the
                // text's, 80 of 255 at half alpha.
                if (c.Shadow > 0) DrawString(word, new Vector2(x + c.Shadow, py + c.Shadow), p.Size, p.Bold, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(160 * colour.A)));
                DrawString(word, new Vector2(x, py), p.Size, p.Bold, Convert.ToRaylib(colour));
                x += p.Width;
            }
            y += line.Height * LineSpacing;
        }
    }

    public void Dispose()
    {
        if (!_ownFonts) return;
        RL.UnloadFont(_regular);
        // Fonts are copied as structs, so equal texture ids mean one shared font, which must be
        // unloaded only once.
        if (_bold.Texture.Id != _regular.Texture.Id) RL.UnloadFont(_bold);
        if (!_largeLoaded) return;
        RL.UnloadFont(_largeRegular);
        if (_largeBold.Texture.Id != _largeRegular.Texture.Id) RL.UnloadFont(_largeBold);
    }
}
