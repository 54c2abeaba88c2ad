using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.UI;

/// <summary>
/// Keeps the interface's last drawing when nothing in it changes. Every frame hashes what would be drawn
/// (each element's place, opacity and look). A drawing that stayed the same for two frames is drawn once
/// more into a layer of the target's size, with its colours premultiplied, and from then on only the
/// parts of that layer that anything covers are laid over the target, one cheap textured pass, until the
/// hash changes (laid from a plain copy of the layer where the device can copy, so that a software
/// renderer does not wait on a texture that is also drawn into). While the interface keeps changing it is drawn straight to the target as always. A
/// texture's version is part of the hash: pixels set on the processor, or a render texture bound for
/// drawing into, make the next frame a fresh one.
/// </summary>
internal static class UILayerCache
{
    private const int Tile = 16;

    private static RenderTexture? _layer;
    // a plain copy of the layer, laid over the target: a software renderer samples it without waiting for drawing
    private static RenderTexture? _shown;
    private static ulong _layerHash, _lastHash;
    private static bool _layerValid;
    private static bool _enabled = true;
    private static bool[] _tiles = Array.Empty<bool>(), _laid = Array.Empty<bool>();
    private static int _tilesX, _tilesY;

    /// <summary>Whether unchanged frames are laid over from the layer; off, every frame is drawn afresh (for comparing the two).</summary>
    internal static bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            _layerValid = false;
            _lastHash = 0;
        }
    }

    /// <summary>Whether the kept layer is laid over from its plain copy (not from the texture drawn into).</summary>
    internal static bool ShownFromPlainCopy => LayFromPlainCopy && _shown is { IsCreated: true, HasFramebuffer: false } && _layerValid;

    /// <summary>Off, the kept layer is laid over from the texture it was drawn into (for comparing the two).</summary>
    internal static bool LayFromPlainCopy { get; set; } = true;

    /// <summary>Whether the last frame was laid over from the kept layer.</summary>
    internal static bool LastFrameKept { get; private set; }

    public static void Draw(UISystem.Entry[] entries, int count, RenderTexture? target)
    {
        LastFrameKept = false;
        ulong hash = Hash(entries, count, target, out bool keepable);
        if (!_enabled || !keepable)
        {
            _lastHash = 0;
            DrawDirect(entries, count, target);
            return;
        }
        if (_layerValid && hash == _layerHash && _layer is { IsCreated: true })
        {
            Composite(target);
            LastFrameKept = true;
            return;
        }
        _layerValid = false;
        if (hash != _lastHash)
        {
            _lastHash = hash;
            DrawDirect(entries, count, target);
            return;
        }
        if (!EnsureLayer(target))
        {
            DrawDirect(entries, count, target);
            return;
        }
        UIDraw.BeginLayer(_layer!, target);
        UIDraw.StartCovering(_tiles, _tilesX, _tilesY, Tile);
        DrawEntries(entries, count);
        UIDraw.StopCovering();
        UIDraw.End();
        if (_shown is null || !_layer!.CopyColorTo(_shown))
        {
            _shown?.Release();
            _shown = null;
        }
        _layerHash = hash;
        _layerValid = true;
        Composite(target);
    }

    private static void DrawDirect(UISystem.Entry[] entries, int count, RenderTexture? target)
    {
        UIDraw.Begin(target);
        DrawEntries(entries, count);
        UIDraw.End();
    }

    private static void DrawEntries(UISystem.Entry[] entries, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!Drawn(e, out var g)) continue;
            g.Draw(e.Screen, e.Alpha, e.PixelsPerUnit);
        }
    }

    private static bool Drawn(in UISystem.Entry e, out Graphic g)
    {
        g = e.Graphic!;
        if (e.Graphic is null || !g.IsActiveAndEnabled || e.Alpha <= 0f) return false;
        return e.Screen.Width > 0 && e.Screen.Height > 0;
    }

    private static ulong Hash(UISystem.Entry[] entries, int count, RenderTexture? target, out bool keepable)
    {
        keepable = true;
        var h = UIHash.Start();
        h.AddIdentity(target);
        h.Add(Raylib.GetScreenWidth());
        h.Add(Raylib.GetScreenHeight());
        h.Add(Raylib.GetRenderWidth());
        h.Add(Raylib.GetRenderHeight());
        h.Add(UIAtlas.Enabled);
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (!Drawn(e, out var g)) continue;
            h.AddIdentity(g);
            h.Add(g.GetType().GetHashCode());
            h.Add(e.Screen);
            h.Add(e.Alpha);
            h.Add(e.PixelsPerUnit);
            if (!g.AddLook(ref h)) keepable = false;
        }
        return h.Value;
    }

    private static bool EnsureLayer(RenderTexture? target)
    {
        int w = target?.Width ?? Raylib.GetRenderWidth(), h = target?.Height ?? Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if (_layer is null || _layer.Width != w || _layer.Height != h)
        {
            _layer?.Release();
            _shown?.Release();
            _layer = new RenderTexture(w, h, 0, RenderTextureFormat.ARGB32, "UILayer") { FilterMode = FilterMode.Point };
            _shown = RenderTexture.Uploaded(w, h, RenderTextureFormat.ARGB32, "UILayer shown");
            _shown.FilterMode = FilterMode.Point;
            _tilesX = (w + Tile - 1) / Tile;
            _tilesY = (h + Tile - 1) / Tile;
            _tiles = new bool[_tilesX * _tilesY];
            _laid = new bool[_tiles.Length];
        }
        Array.Clear(_tiles);
        return _layer.Create();
    }

    /// <summary>
    /// Lays the covered tiles of the layer over the target, each tile once: a row of neighbouring tiles is
    /// one quad, grown down over the rows below that cover the same span (fewer, larger quads cost less).
    /// </summary>
    private static void Composite(RenderTexture? target)
    {
        var layer = LayFromPlainCopy && _shown is not null ? _shown : _layer!;
        UIDraw.Begin(target);
        float k = UIDraw.PixelScale;
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(layer.TextureId);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float lw = layer.Width, lh = layer.Height;
        Array.Clear(_laid);
        for (int ty = 0; ty < _tilesY; ty++)
        {
            int tx = 0;
            while (tx < _tilesX)
            {
                if (!Open(tx, ty))
                {
                    tx++;
                    continue;
                }
                int start = tx;
                while (tx < _tilesX && Open(tx, ty)) tx++;
                int end = ty + 1;
                while (end < _tilesY && SpanOpen(start, tx, end)) end++;
                for (int y = ty; y < end; y++)
                    for (int x = start; x < tx; x++)
                        _laid[y * _tilesX + x] = true;
                float x0 = start * Tile, x1 = MathF.Min(tx * Tile, lw);
                float y0 = ty * Tile, y1 = MathF.Min(end * Tile, lh);
                // the layer's rows run from the bottom: screen row y is texture row (height - y)
                float u0 = x0 / lw, u1 = x1 / lw, v0 = 1f - y0 / lh, v1 = 1f - y1 / lh;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x0 / k, y0 / k);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x0 / k, y1 / k);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x1 / k, y1 / k);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x1 / k, y0 / k);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        UIDraw.End();
    }

    /// <summary>A covered tile not yet laid this frame.</summary>
    private static bool Open(int x, int y) => _tiles[y * _tilesX + x] && !_laid[y * _tilesX + x];

    private static bool SpanOpen(int x0, int x1, int y)
    {
        for (int x = x0; x < x1; x++)
            if (!Open(x, y)) return false;
        return true;
    }

    /// <summary>Drops the layer (with the world).</summary>
    public static void Forget()
    {
        if (Graphics.IsReady)
        {
            _layer?.Release();
            _shown?.Release();
        }
        _layer = _shown = null;
        _layerValid = false;
        _lastHash = 0;
        _tiles = _laid = Array.Empty<bool>();
        _tilesX = _tilesY = 0;
    }
}
