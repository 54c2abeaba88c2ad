using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// An 8-bit RGBA texture made from pixels (row 0 is the bottom row, at texture coordinate v = 0).
/// The pixels live on the processor until the texture is first drawn with a graphics device; then the
/// device's copy is the only one. Reading or changing single pixels after that brings the pixels back from
/// the device (on the graphics thread) and keeps them on the processor from then on; setting all of them
/// needs nothing back. Taking the device away (the graphics shutting down) brings them back first, so the
/// texture can be drawn again by a new device.
/// </summary>
public sealed unsafe class Texture2D : Texture
{
    private static Texture2D? _white;
    private byte[]? _pixels;
    // set once the processor had to use the pixels after an upload: they stay on the processor then
    private bool _keepPixels;
    private uint _id;
    private bool _dirty = true;

    public Texture2D(int width, int height, string name = "Texture2D") : base(name, width, height)
    {
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A 1x1 white texture: what an unset sampler reads.</summary>
    public static Texture2D White => _white ??= Solid(Color.White, "White");

    public static Texture2D Solid(Color color, string name = "Solid")
    {
        var t = new Texture2D(1, 1, name);
        t.SetPixel(0, 0, color);
        return t;
    }

    /// <summary>Reads a PNG file (flipped so row 0 is the bottom row); null with an error log when it cannot be read.</summary>
    public static Texture2D? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"[Texture2D::Load] No image at {path}");
            return null;
        }
        // a pipe or a device under an image's name would block the read or never end
        if (!Engine.Storage.RegularFile.Exists(path))
        {
            Log.Error($"[Texture2D::Load] {path} is not a regular file");
            return null;
        }
        var img = Raylib.LoadImage(path);
        if (img.Data == null)
        {
            Log.Error($"[Texture2D::Load] {path} is not a readable image");
            return null;
        }
        try
        {
            Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var t = new Texture2D(img.Width, img.Height, Path.GetFileNameWithoutExtension(path));
            var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            int row = img.Width * 4;
            for (int y = 0; y < img.Height; y++)
                src.Slice((img.Height - 1 - y) * row, row).CopyTo(t._pixels.AsSpan(y * row, row));
            return t;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Counts the changes of the pixels, for drawings kept from an earlier frame.</summary>
    internal int Version { get; private set; }

    public Color GetPixel(int x, int y)
    {
        var pixels = Pixels();
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var pixels = Pixels();
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
        _dirty = true;
        Version++;
    }

    /// <summary>Sets every pixel, row by row from the bottom row.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"Texture '{Name}' has {Width * Height} pixels, not {colors.Length}");
        if (_pixels is null)
        {
            // every pixel is replaced: nothing to bring back, and a texture set again keeps its pixels
            _pixels = new byte[Width * Height * 4];
            _keepPixels = true;
        }
        var pixels = _pixels;
        for (int i = 0; i < colors.Length; i++)
        {
            pixels[i * 4] = ToByte(colors[i].R);
            pixels[i * 4 + 1] = ToByte(colors[i].G);
            pixels[i * 4 + 2] = ToByte(colors[i].B);
            pixels[i * 4 + 3] = ToByte(colors[i].A);
        }
        _dirty = true;
        Version++;
    }

    /// <summary>Sends changed pixels to the graphics device (drawing does it too).</summary>
    public void Apply() => _ = TextureId;

    internal override uint ExistingTextureId => _id;

    internal override uint TextureId
    {
        get
        {
            if (!Graphics.IsReady) return 0;
            if (_id == 0)
            {
                fixed (byte* p = _pixels) _id = Rlgl.LoadTexture(p, Width, Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
                DeviceResources.CountAllocations(1);
                DeviceResources.TrackTexture(this);
                ApplySampling();
                _dirty = false;
                if (_id != 0 && !_keepPixels) _pixels = null;
            }
            else if (_dirty)
            {
                fixed (byte* p = _pixels) Rlgl.UpdateTexture(_id, 0, 0, Width, Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, p);
                _dirty = false;
            }
            return _id;
        }
    }

    /// <summary>Bytes of the picture kept on the processor (0 while the device's copy is the only one).</summary>
    internal long PixelBytes => _pixels?.LongLength ?? 0;

    /// <summary>Bytes of the device's copy (0 before the first upload).</summary>
    internal long DeviceBytes => _id != 0 ? (long)Width * Height * 4 : 0;

    /// <summary>The pixels on the processor, brought back from the device (and kept from then on) when only it had them.</summary>
    private byte[] Pixels()
    {
        if (_pixels is null)
        {
            _pixels = ReadBack();
            _keepPixels = true;
        }
        return _pixels;
    }

    private byte[] ReadBack()
    {
        if (!Graphics.IsReady)
            throw new InvalidOperationException($"Texture '{Name}' keeps its pixels on the graphics device only; they can be read back on the graphics thread, not here");
        var pixels = new byte[Width * Height * 4];
        void* data = Rlgl.ReadTexturePixels(_id, Width, Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        if (data == null) throw new InvalidOperationException($"Texture '{Name}' could not be read back from the graphics device");
        try
        {
            new ReadOnlySpan<byte>(data, pixels.Length).CopyTo(pixels);
        }
        finally
        {
            Raylib.MemFree(data);
        }
        return pixels;
    }

    internal void ReleaseDevice()
    {
        if (_id != 0 && Graphics.IsReady)
        {
            _pixels ??= ReadBack(); // drawn again by the next device: the pixels must be here for its upload
            Rlgl.UnloadTexture(_id);
        }
        _id = 0;
        _dirty = true;
    }
}
