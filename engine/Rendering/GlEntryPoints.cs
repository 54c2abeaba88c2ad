using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// The GL entry points the engine calls itself, because raylib does not offer them: looked up once in the
/// GL library that the window's context came from when the graphics start. Each call does nothing when
/// the library lacks that entry point.
/// </summary>
internal static unsafe class GlEntryPoints
{
    private static nint _library;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<uint, uint, void> _bindSampler;
    private static delegate* unmanaged<double, double, void> _depthRange;

    /// <summary>Looks the entry points up (the window must be open).</summary>
    public static void Load()
    {
        _finish = (delegate* unmanaged<void>)Proc("glFinish");
        _flush = (delegate* unmanaged<void>)Proc("glFlush");
        _bindSampler = (delegate* unmanaged<uint, uint, void>)Proc("glBindSampler");
        _depthRange = (delegate* unmanaged<double, double, void>)Proc("glDepthRange");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindFramebuffer");
        _copyTexSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)Proc("glCopyTexSubImage2D");
    }

    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void> _copyTexSubImage;

    /// <summary>An entry point of the GL library (0 when it has none).</summary>
    public static nint Proc(string name)
    {
        if (_library == 0)
        {
            foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out _library)) break;
            if (_library == 0) return 0;
        }
        return System.Runtime.InteropServices.NativeLibrary.TryGetExport(_library, name, out var fn) ? fn : 0;
    }

    public static void Finish()
    {
        if (_finish != null) _finish();
    }

    public static void Flush()
    {
        if (_flush != null) _flush();
    }

    public static bool HasSamplers => _bindSampler != null;

    public static void BindSampler(int unit, uint sampler)
    {
        if (_bindSampler != null) _bindSampler((uint)unit, sampler);
    }

    /// <summary>Whether <see cref="DepthRange"/> can map every depth onto one value.</summary>
    public static bool HasDepthRange => _depthRange != null;

    /// <summary>Maps clip depth -1..1 onto window depth near..far (GL's default is 0..1).</summary>
    public static void DepthRange(double near, double far)
    {
        if (_depthRange != null) _depthRange(near, far);
    }

    /// <summary>The GL renderer's name (for example "llvmpipe (LLVM 19.1.7, 256 bits)" for Mesa's software GL); "" when unknown.</summary>
    public static string RendererName()
    {
        const int renderer = 0x1F01;
        var getString = (delegate* unmanaged<int, byte*>)Proc("glGetString");
        if (getString == null) return "";
        var text = getString(renderer);
        return text == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>
    /// Gives a texture that raylib made the storage of two half-float channels (red and green), which
    /// raylib has no format for; false when the GL library offers no way. The contents are undefined after.
    /// </summary>
    public static bool StoreAsTwoHalfChannels(uint texture, int width, int height)
    {
        const int texture2D = 0x0DE1, rg16f = 0x822F, rg = 0x8227, halfFloat = 0x140B;
        var texImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Proc("glTexImage2D");
        if (texImage == null) return false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        texImage(texture2D, 0, rg16f, width, height, 0, rg, halfFloat, null);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>Replaces the texels of a texture stored as two half-float channels (red and green), rows from the bottom.</summary>
    public static void WriteTwoHalfChannels(uint texture, int width, int height, void* texels)
    {
        const int texture2D = 0x0DE1, rg = 0x8227, halfFloat = 0x140B, unpackAlignment = 0x0CF5;
        var texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Proc("glTexSubImage2D");
        var pixelStore = (delegate* unmanaged<int, int, void>)Proc("glPixelStorei");
        if (texSubImage == null) return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        if (pixelStore != null) pixelStore(unpackAlignment, 1);
        texSubImage(texture2D, 0, 0, 0, width, height, rg, halfFloat, texels);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Copies the colour of a framebuffer (from its lower-left corner) into a texture of at least that
    /// size on the device, then reads from <paramref name="readAfter"/> again; false when the GL library offers no way.
    /// </summary>
    public static bool CopyFramebufferToTexture(uint framebuffer, uint texture, int width, int height, uint readAfter)
    {
        const int texture2D = 0x0DE1, readFramebuffer = 0x8CA8;
        var bindFramebuffer = _bindFramebuffer;
        var copy = _copyTexSubImage;
        if (bindFramebuffer == null || copy == null) return false;
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(readFramebuffer, framebuffer);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        copy(texture2D, 0, 0, 0, 0, 0, width, height);
        Rlgl.DisableTexture();
        bindFramebuffer(readFramebuffer, readAfter);
        return true;
    }
}
