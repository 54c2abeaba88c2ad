using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using PixelFormat = Raylib_cs.PixelFormat;

namespace Engine;

/// <summary>
/// A texture that can be drawn into: a colour texture of the given format plus, when depth bits are asked
/// for, a depth buffer. Created on the graphics device by <see cref="Create"/> (or when first used) and
/// released by <see cref="Release"/>. Texel rows count from the bottom (texture coordinate v = 0), which
/// is also where a full-screen pass's fragTexCoord starts, so a pass reading texel (u, v) writes texel (u, v).
/// </summary>
public sealed unsafe class RenderTexture : Texture, IDisposable
{
    private uint _fbo, _color, _depth;
    private PixelFormat _pixelFormat;
    // an RGHalf texture really stored with two half-float channels (read back as four, blue 0 and alpha 1)
    private bool _twoChannels;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32, string name = "RenderTexture")
        : base(name, width, height)
    {
        Depth = depth;
        Format = format;
    }

    /// <summary>
    /// A texture whose content normally comes only from <see cref="WritePixels"/>: it is made as a plain
    /// device texture, and its framebuffer only when something draws into it. A software renderer waits
    /// for drawing to finish whenever a texture that is also a drawing target is sampled or written; one
    /// that is no target is sampled without that wait.
    /// </summary>
    public static RenderTexture Uploaded(int width, int height, RenderTextureFormat format, string name) =>
        new(width, height, 0, format, name) { _uploaded = true };

    private bool _uploaded;

    /// <summary>Whether the framebuffer waits for the first draw into the texture (see <see cref="Uploaded"/>).</summary>
    public bool IsUploaded => _uploaded;

    /// <summary>Whether the texture can be drawn into now (it has its framebuffer).</summary>
    internal bool HasFramebuffer => _fbo != 0;

    public RenderTextureFormat Format { get; }

    /// <summary>Depth-buffer bits (0: none).</summary>
    public int Depth { get; }

    public bool IsCreated => _color != 0;

    /// <summary>Number of channels the stored texture really has (4, 2 for a true two-channel one, 1 for a true one-channel one).</summary>
    public int StoredChannels => _twoChannels ? 2 : _pixelFormat is PixelFormat.UncompressedR16 or PixelFormat.UncompressedR32 ? 1 : 4;

    /// <summary>The texture drawn into, as the active target (null: the window).</summary>
    public static RenderTexture? Active
    {
        get => Graphics.ActiveRenderTarget;
        set => Graphics.SetRenderTarget(value);
    }

    /// <summary>The framebuffer to draw into, made now for an uploaded texture drawn into for the first time.</summary>
    internal uint FramebufferId
    {
        get
        {
            if (_fbo == 0 && _color != 0 && !AttachFramebuffer())
                Log.Error($"[RenderTexture::FramebufferId] The device cannot render into '{Name}' ({Width}x{Height} {Format})");
            return _fbo;
        }
    }

    /// <summary>Counts the times the texture was made, bound for drawing into or written: a picture kept from an earlier frame is older than a higher count.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    internal override uint ExistingTextureId => _color;

    internal override uint TextureId => Create() ? _color : 0;

    /// <summary>Creates the textures on the graphics device (cleared to zero); false without one or when the device refuses.</summary>
    public bool Create()
    {
        if (_color != 0) return true;
        if (!Graphics.IsReady) return false;
        Version++;
        // two channels are cheaper to draw and read than four (raylib has no such format: GL makes it)
        if (Format == RenderTextureFormat.RGHalf)
        {
            if (TryCreate(PixelFormat.UncompressedR16G16B16A16, twoChannels: true)) return true;
            ReleaseDeviceObjects();
        }
        foreach (var pf in Candidates(Format))
        {
            if (TryCreate(pf)) return true;
            ReleaseDeviceObjects();
        }
        Log.Error($"[RenderTexture::Create] The device cannot render into '{Name}' ({Width}x{Height} {Format})");
        return false;
    }

    private static PixelFormat[] Candidates(RenderTextureFormat f) => f switch
    {
        RenderTextureFormat.ARGB32 => [PixelFormat.UncompressedR8G8B8A8],
        RenderTextureFormat.ARGBHalf or RenderTextureFormat.RGHalf => [PixelFormat.UncompressedR16G16B16A16],
        RenderTextureFormat.RHalf => [PixelFormat.UncompressedR16, PixelFormat.UncompressedR16G16B16A16],
        RenderTextureFormat.ARGBFloat => [PixelFormat.UncompressedR32G32B32A32],
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };

    private bool TryCreate(PixelFormat pf, bool twoChannels = false)
    {
        Rlgl.DrawRenderBatchActive();
        _pixelFormat = pf;
        _twoChannels = false;
        _color = Rlgl.LoadTexture(null, Width, Height, pf, 1);
        if (_color == 0) return false;
        DeviceResources.CountAllocations(1);
        if (twoChannels)
        {
            if (!GlEntryPoints.StoreAsTwoHalfChannels(_color, Width, Height)) return false;
            _twoChannels = true;
        }
        if (_uploaded)
        {
            ApplySampling();
            DeviceResources.TrackRenderTexture(this);
            // a new texture starts as zeros in every channel (a texture made without data is undefined)
            UploadZeros();
            return true;
        }
        if (!AttachFramebuffer()) return false;
        ApplySampling();
        DeviceResources.TrackRenderTexture(this);
        // a new texture starts as zeros in every channel
        var previous = Graphics.ActiveRenderTarget;
        Graphics.SetRenderTarget(this);
        Graphics.Clear(Color.Clear, clearDepth: true);
        Graphics.SetRenderTarget(previous);
        return true;
    }

    private bool AttachFramebuffer()
    {
        Rlgl.DrawRenderBatchActive();
        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0) return false;
        Rlgl.FramebufferAttach(_fbo, _color, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        if (Depth > 0)
        {
            _depth = Rlgl.LoadTextureDepth(Width, Height, true);
            Rlgl.FramebufferAttach(_fbo, _depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Renderbuffer, 0);
        }
        DeviceResources.CountAllocations(Depth > 0 ? 2 : 1);
        if (Rlgl.FramebufferComplete(_fbo)) return true;
        Rlgl.UnloadFramebuffer(_fbo);
        _fbo = _depth = 0;
        return false;
    }

    private void UploadZeros()
    {
        int bytesPerChannel = _pixelFormat switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 1,
            PixelFormat.UncompressedR32G32B32A32 => 4,
            _ => 2,
        };
        // native memory: a large zeroed array would be garbage for the collector once uploaded
        nuint size = (nuint)Width * (nuint)Height * (nuint)(StoredChannels * bytesPerChannel);
        void* zeros = System.Runtime.InteropServices.NativeMemory.AllocZeroed(size);
        try
        {
            if (_twoChannels) GlEntryPoints.WriteTwoHalfChannels(_color, Width, Height, (Half*)zeros);
            else Rlgl.UpdateTexture(_color, 0, 0, Width, Height, _pixelFormat, zeros);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(zeros);
        }
    }

    /// <summary>Bytes this texture holds on the device: its colour texels and, with one, its depth buffer.</summary>
    internal long DeviceBytes
    {
        get
        {
            if (_color == 0) return 0;
            int bytesPerChannel = _pixelFormat switch
            {
                PixelFormat.UncompressedR8G8B8A8 => 1,
                PixelFormat.UncompressedR32G32B32A32 or PixelFormat.UncompressedR32 => 4,
                _ => 2,
            };
            long texels = (long)Width * Height;
            return texels * StoredChannels * bytesPerChannel + (_depth != 0 ? texels * 4 : 0);
        }
    }

    /// <summary>Frees the device textures; the object can be created again.</summary>
    public void Release()
    {
        if (_fbo == 0 && _color == 0) return;
        if (Graphics.ActiveRenderTarget == this) Graphics.SetRenderTarget(null);
        ReleaseDeviceObjects();
        DeviceResources.UntrackRenderTexture(this);
    }

    public void Dispose() => Release();

    private void ReleaseDeviceObjects()
    {
        _twoChannels = false;
        if (Graphics.IsReady)
        {
            Rlgl.DrawRenderBatchActive();
            // unloading the framebuffer frees its depth buffer; the colour texture goes on its own
            if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
            if (_color != 0) Rlgl.UnloadTexture(_color);
        }
        _fbo = _color = _depth = 0;
    }

    /// <summary>
    /// Reads the texture back to the processor as RGBA floats, row by row from the bottom row
    /// (index (y * Width + x) * 4). One-channel textures give (r, 0, 0, 1), two-channel ones (r, g, 0, 1).
    /// Null without a device.
    /// </summary>
    public float[]? ReadPixels()
    {
        var result = new float[Width * Height * 4];
        return ReadPixels(result) ? result : null;
    }

    public bool ReadPixels(float[] destination)
    {
        if (destination.Length < Width * Height * 4) throw new ArgumentException("Destination too small");
        if (!Create()) return false;
        // wait for every queued draw: Mesa's software GL can hand back a texture before the drawing into
        // it finished when another target was bound since
        Graphics.Finish();
        void* data = Rlgl.ReadTexturePixels(_color, Width, Height, _pixelFormat);
        if (data == null) return false;
        try
        {
            int n = Width * Height;
            switch (_pixelFormat)
            {
                case PixelFormat.UncompressedR8G8B8A8:
                    var b = (byte*)data;
                    for (int i = 0; i < n * 4; i++) destination[i] = b[i] / 255f;
                    break;
                case PixelFormat.UncompressedR16G16B16A16:
                    var h = (Half*)data;
                    for (int i = 0; i < n * 4; i++) destination[i] = (float)h[i];
                    break;
                case PixelFormat.UncompressedR32G32B32A32:
                    new ReadOnlySpan<float>(data, n * 4).CopyTo(destination);
                    break;
                case PixelFormat.UncompressedR16:
                    var h1 = (Half*)data;
                    for (int i = 0; i < n; i++)
                    {
                        destination[i * 4] = (float)h1[i];
                        destination[i * 4 + 1] = 0;
                        destination[i * 4 + 2] = 0;
                        destination[i * 4 + 3] = 1;
                    }
                    break;
                default:
                    return false;
            }
            return true;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>
    /// Replaces the whole texture with half-float texels computed elsewhere, rows from the bottom, in the
    /// stored layout: <see cref="StoredChannels"/> values a texel (4 for RGBA, 2 for a true two-channel
    /// texture, 1 for a true one-channel one). Only for half-float textures; false without a device.
    /// </summary>
    public bool WritePixels(ReadOnlySpan<Half> texels)
    {
        if (!Create()) return false;
        if (_pixelFormat is not (PixelFormat.UncompressedR16G16B16A16 or PixelFormat.UncompressedR16))
            throw new InvalidOperationException($"'{Name}' is not a half-float texture");
        int needed = Width * Height * StoredChannels;
        if (texels.Length < needed) throw new ArgumentException($"'{Name}' needs {needed} half floats, got {texels.Length}");
        // the batch may still hold draws into this texture: they come first
        Rlgl.DrawRenderBatchActive();
        Version++;
        fixed (Half* p = texels)
        {
            if (_twoChannels) GlEntryPoints.WriteTwoHalfChannels(_color, Width, Height, p);
            else Rlgl.UpdateTexture(_color, 0, 0, Width, Height, _pixelFormat, p);
        }
        return true;
    }

    /// <summary>
    /// Copies the colour into <paramref name="destination"/> (same size and format; best a plain one made
    /// with <see cref="Uploaded"/>, which is then sampled without waiting for drawing) on the device.
    /// False without a device, for another size or format, or when the GL library cannot copy.
    /// </summary>
    public bool CopyColorTo(RenderTexture destination)
    {
        if (destination.Width != Width || destination.Height != Height || destination.Format != Format) return false;
        if (!Create() || !destination.Create() || _twoChannels || destination._twoChannels) return false;
        uint fbo = FramebufferId;
        if (fbo == 0) return false;
        uint readAfter = Graphics.ActiveRenderTarget is { } active ? active.FramebufferId : 0;
        if (!GlEntryPoints.CopyFramebufferToTexture(fbo, destination._color, Width, Height, readAfter)) return false;
        destination.Version++;
        return true;
    }

    /// <summary>One texel read back (x from the left, y from the bottom row).</summary>
    public Color GetPixel(int x, int y)
    {
        var px = ReadPixels() ?? throw new InvalidOperationException("No graphics device");
        int i = (y * Width + x) * 4;
        return new Color(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// Reads the texture back as 8-bit RGBA, upright (top row first), channels clamped to 0..1, into
    /// <paramref name="destination"/> (at least Width * Height * 4 bytes). False without a device.
    /// </summary>
    public bool ReadRgba8Upright(byte[] destination)
    {
        int stride = Width * 4;
        if (destination.Length < stride * Height) throw new ArgumentException("Destination too small");
        if (!Create()) return false;
        if (_pixelFormat != PixelFormat.UncompressedR8G8B8A8)
        {
            var px = ReadPixels();
            if (px is null) return false;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < stride; x++)
                    destination[(Height - 1 - y) * stride + x] = ToByte(px[y * stride + x]);
            return true;
        }
        Graphics.Finish();
        void* data = Rlgl.ReadTexturePixels(_color, Width, Height, _pixelFormat);
        if (data == null) return false;
        try
        {
            var bytes = new ReadOnlySpan<byte>(data, stride * Height);
            for (int y = 0; y < Height; y++)
                bytes.Slice(y * stride, stride).CopyTo(destination.AsSpan((Height - 1 - y) * stride, stride));
            return true;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>
    /// Writes the texture as an upright PNG (top row first), channels clamped to 0..1, the way saves are
    /// written: false when it could not be read back or written whole.
    /// </summary>
    public bool SavePng(string path)
    {
        var rgba = new byte[Width * Height * 4];
        if (!ReadRgba8Upright(rgba)) return false;
        var png = new MemoryStream();
        new PngEncoder().Encode(rgba, Width, Height, png);
        try
        {
            Storage.AtomicFile.WriteAllBytes(path, png.GetBuffer().AsSpan(0, (int)png.Length));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
