using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace App;

/// <summary>How far <see cref="GlxCheck.Run"/> got: the first step that did not work, or <see cref="Passed"/>.</summary>
public enum GlxStep
{
    /// <summary>Xlib or the OpenGL library could not be loaded (or a call into them failed unexpectedly).</summary>
    Libraries,
    /// <summary>The display named by DISPLAY could not be opened.</summary>
    Display,
    /// <summary>The display has no GLX extension.</summary>
    Extension,
    /// <summary>GLX is older than 1.3, or has no way to ask for a 3.3 core context.</summary>
    ContextExtension,
    /// <summary>No frame buffer configuration fits a double-buffered RGBA window.</summary>
    Config,
    /// <summary>The test window could not be made.</summary>
    Window,
    /// <summary>A 3.3 core context could not be made.</summary>
    Context,
    /// <summary>The context could not be made current on the test window.</summary>
    Current,
    Passed,
}

/// <summary>What the check found: the step it reached, the X error or other detail when it stopped, and on success the OpenGL version, the renderer and the screens.</summary>
public sealed record GlxFinding(GlxStep Step, string? Detail, (int major, int minor)? GlVersion, string? Renderer, IReadOnlyList<MonitorArea> Monitors)
{
    public static GlxFinding Failed(GlxStep step, string? detail = null) => new(step, detail, null, null, []);
}

/// <summary>
/// The window check inside the game's own process: it asks the X server and its OpenGL driver, through Xlib
/// and GLX directly, the questions the window library asks when it opens its window (the display, the GLX
/// extension, a double-buffered RGBA configuration, an unmapped window of it, a 3.3 core context made current
/// on it, the OpenGL version), with an X error handler that notes errors instead of ending the process, as
/// Xlib's own does. Then it takes everything down again, so the window library starts on a clean display
/// connection (with the driver already loaded). The screens come from RandR the way the window library
/// lists them. Nothing here ends the process: every failure is a <see cref="GlxFinding"/>.
/// </summary>
public static unsafe class GlxCheck
{
    private const string X11 = "libX11.so.6", Gl = "libGL.so.1", Xrandr = "libXrandr.so.2";

    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1,
        GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 1;
    private const uint CwBorderPixel = 1 << 3, CwEventMask = 1 << 11, CwColormap = 1 << 13;
    private const uint GlVersionName = 0x1F02, GlRendererName = 0x1F01;
    private const ushort RrConnected = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct XSetWindowAttributes
    {
        public nuint BackgroundPixmap, BackgroundPixel, BorderPixmap, BorderPixel;
        public int BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint EventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nuint Colormap, Cursor;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XVisualInfo
    {
        public nint Visual;
        public nuint VisualId;
        public int Screen, Depth, Class;
        public nuint RedMask, GreenMask, BlueMask;
        public int ColormapSize, BitsPerRgb;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId, Serial;
        public byte ErrorCode, RequestCode, MinorCode;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XRRScreenResources
    {
        public nuint Timestamp, ConfigTimestamp;
        public int CrtcCount;
        public nuint* Crtcs;
        public int OutputCount;
        public nuint* Outputs;
        public int ModeCount;
        public nint Modes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XRRCrtcInfo
    {
        public nuint Timestamp;
        public int X, Y;
        public uint Width, Height;
        public nuint Mode;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XRROutputInfo
    {
        public nuint Timestamp, Crtc;
        public nint Name;
        public int NameLength;
        public nuint MmWidth, MmHeight;
        public ushort Connection;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XDefaultScreen(nint display);
    [DllImport(X11)] private static extern nuint XRootWindow(nint display, int screen);
    [DllImport(X11)] private static extern int XDisplayWidth(nint display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(nint display, int screen);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern nint XSetErrorHandler(nint handler);
    [DllImport(X11)] private static extern int XGetErrorText(nint display, int code, byte* buffer, int length);
    [DllImport(X11)] private static extern nuint XCreateColormap(nint display, nuint window, nint visual, int alloc);
    [DllImport(X11)] private static extern int XFreeColormap(nint display, nuint colormap);
    [DllImport(X11)] private static extern nuint XCreateWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth,
        int depth, uint windowClass, nint visual, nuint valueMask, XSetWindowAttributes* attributes);
    [DllImport(X11)] private static extern int XDestroyWindow(nint display, nuint window);

    [DllImport(Gl)] private static extern int glXQueryExtension(nint display, int* errorBase, int* eventBase);
    [DllImport(Gl)] private static extern int glXQueryVersion(nint display, int* major, int* minor);
    [DllImport(Gl)] private static extern nint glXQueryExtensionsString(nint display, int screen);
    [DllImport(Gl)] private static extern nint* glXChooseFBConfig(nint display, int screen, int* attributes, int* count);
    [DllImport(Gl)] private static extern XVisualInfo* glXGetVisualFromFBConfig(nint display, nint config);
    [DllImport(Gl)] private static extern nint glXGetProcAddressARB(byte* name);
    [DllImport(Gl)] private static extern int glXMakeCurrent(nint display, nuint drawable, nint context);
    [DllImport(Gl)] private static extern void glXDestroyContext(nint display, nint context);
    [DllImport(Gl)] private static extern nint glGetString(uint name);

    [DllImport(Xrandr)] private static extern int XRRQueryExtension(nint display, int* eventBase, int* errorBase);
    [DllImport(Xrandr)] private static extern int XRRQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xrandr)] private static extern XRRScreenResources* XRRGetScreenResourcesCurrent(nint display, nuint window);
    [DllImport(Xrandr)] private static extern void XRRFreeScreenResources(XRRScreenResources* resources);
    [DllImport(Xrandr)] private static extern XRROutputInfo* XRRGetOutputInfo(nint display, XRRScreenResources* resources, nuint output);
    [DllImport(Xrandr)] private static extern void XRRFreeOutputInfo(XRROutputInfo* info);
    [DllImport(Xrandr)] private static extern XRRCrtcInfo* XRRGetCrtcInfo(nint display, XRRScreenResources* resources, nuint crtc);
    [DllImport(Xrandr)] private static extern void XRRFreeCrtcInfo(XRRCrtcInfo* info);
    [DllImport(Xrandr)] private static extern nuint XRRGetOutputPrimary(nint display, nuint window);

    /// <summary>The error code of the last X error the handler saw during the check (0: none).</summary>
    private static int _lastError;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NoteError(nint display, XErrorEvent* e)
    {
        _lastError = e->ErrorCode;
        return 0;
    }

    private static readonly Lock Once = new();

    /// <summary>Runs the check on the display that DISPLAY names (one check at a time in the process).</summary>
    public static GlxFinding Run()
    {
        lock (Once)
        {
            try
            {
                return RunOnce();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return GlxFinding.Failed(GlxStep.Libraries, e.Message);
            }
        }
    }

    private static GlxFinding RunOnce()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) return GlxFinding.Failed(GlxStep.Display, Environment.GetEnvironmentVariable("DISPLAY"));
        _lastError = 0;
        nint previous = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>)&NoteError);
        try
        {
            return OnDisplay(display);
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
            XCloseDisplay(display);
        }
    }

    private static GlxFinding OnDisplay(nint display)
    {
        int screen = XDefaultScreen(display), a, b;
        if (glXQueryExtension(display, &a, &b) == 0) return GlxFinding.Failed(GlxStep.Extension);
        if (glXQueryVersion(display, &a, &b) == 0 || a < 1 || a == 1 && b < 3)
            return GlxFinding.Failed(GlxStep.ContextExtension, $"GLX {a}.{b}");
        string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen)) ?? "";
        var names = extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (!names.Contains("GLX_ARB_create_context") || !names.Contains("GLX_ARB_create_context_profile"))
            return GlxFinding.Failed(GlxStep.ContextExtension, "no GLX_ARB_create_context_profile");
        var createContext = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)ProcAddress("glXCreateContextAttribsARB");
        if (createContext is null) return GlxFinding.Failed(GlxStep.ContextExtension, "no glXCreateContextAttribsARB");

        int* wanted = stackalloc int[]
        {
            GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1,
            GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, 0,
        };
        int count = 0;
        nint* configs = glXChooseFBConfig(display, screen, wanted, &count);
        if (configs is null || count == 0)
        {
            if (configs is not null) XFree(configs);
            return GlxFinding.Failed(GlxStep.Config);
        }
        nint config = configs[0];
        XFree(configs);
        XVisualInfo* visual = glXGetVisualFromFBConfig(display, config);
        if (visual is null) return GlxFinding.Failed(GlxStep.Config, "no visual");
        nuint root = XRootWindow(display, screen), colormap = 0, window = 0;
        nint context = 0;
        try
        {
            colormap = XCreateColormap(display, root, visual->Visual, 0);
            var attributes = new XSetWindowAttributes { Colormap = colormap };
            window = XCreateWindow(display, root, 0, 0, 16, 16, 0, visual->Depth, 1, visual->Visual, CwBorderPixel | CwColormap | CwEventMask, &attributes);
            XSync(display, 0);
            if (window == 0 || _lastError != 0) return GlxFinding.Failed(GlxStep.Window, ErrorText(display));

            int* attribs = stackalloc int[] { GlxContextMajor, WindowProbe.RequiredMajor, GlxContextMinor, WindowProbe.RequiredMinor, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            context = createContext(display, config, 0, 1, attribs);
            XSync(display, 0);
            if (context == 0 || _lastError != 0) return GlxFinding.Failed(GlxStep.Context, ErrorText(display));
            if (glXMakeCurrent(display, window, context) == 0) return GlxFinding.Failed(GlxStep.Current, ErrorText(display));
            try
            {
                var version = WindowProbe.ParseGlVersion(Marshal.PtrToStringAnsi(glGetString(GlVersionName)));
                string? renderer = Marshal.PtrToStringAnsi(glGetString(GlRendererName));
                return new GlxFinding(GlxStep.Passed, null, version, renderer, Screens(display, screen));
            }
            finally
            {
                glXMakeCurrent(display, 0, 0);
            }
        }
        finally
        {
            if (context != 0) glXDestroyContext(display, context);
            if (window != 0) XDestroyWindow(display, window);
            if (colormap != 0) XFreeColormap(display, colormap);
            XFree(visual);
        }
    }

    private static nint ProcAddress(string name)
    {
        byte* text = stackalloc byte[name.Length + 1];
        for (int i = 0; i < name.Length; i++) text[i] = (byte)name[i];
        text[name.Length] = 0;
        return glXGetProcAddressARB(text);
    }

    private static string ErrorText(nint display)
    {
        if (_lastError == 0) return "no X error";
        byte* text = stackalloc byte[256];
        XGetErrorText(display, _lastError, text, 256);
        return Marshal.PtrToStringAnsi((nint)text) ?? $"X error {_lastError}";
    }

    /// <summary>
    /// The screens as the window library lists them: with RandR 1.3 or newer, each connected output showing a
    /// picture (one per picture source), the primary output first; without it, the whole X screen.
    /// </summary>
    private static IReadOnlyList<MonitorArea> Screens(nint display, int screen)
    {
        var whole = new List<MonitorArea> { new(0, 0, XDisplayWidth(display, screen), XDisplayHeight(display, screen)) };
        int a, b;
        try
        {
            if (XRRQueryExtension(display, &a, &b) == 0 || XRRQueryVersion(display, &a, &b) == 0 || a < 1 || a == 1 && b < 3) return whole;
        }
        catch (DllNotFoundException)
        {
            return whole;
        }
        nuint root = XRootWindow(display, screen);
        var resources = XRRGetScreenResourcesCurrent(display, root);
        if (resources is null) return whole;
        var found = new List<(MonitorArea area, nuint crtc, bool primary)>();
        try
        {
            if (resources->CrtcCount == 0) return whole;
            nuint primary = XRRGetOutputPrimary(display, root);
            for (int i = 0; i < resources->OutputCount; i++)
            {
                var output = XRRGetOutputInfo(display, resources, resources->Outputs[i]);
                if (output is null) continue;
                try
                {
                    if (output->Connection != RrConnected || output->Crtc == 0 || found.Any(f => f.crtc == output->Crtc)) continue;
                    var crtc = XRRGetCrtcInfo(display, resources, output->Crtc);
                    if (crtc is null) continue;
                    try
                    {
                        if (crtc->Width > 0 && crtc->Height > 0)
                            found.Add((new MonitorArea(crtc->X, crtc->Y, (int)crtc->Width, (int)crtc->Height), output->Crtc, resources->Outputs[i] == primary));
                    }
                    finally
                    {
                        XRRFreeCrtcInfo(crtc);
                    }
                }
                finally
                {
                    XRRFreeOutputInfo(output);
                }
            }
        }
        finally
        {
            XRRFreeScreenResources(resources);
        }
        if (found.Count == 0) return whole;
        // the window library centres a new window on the primary screen, so that one comes first
        return found.OrderBy(f => f.primary ? 0 : 1).Select(f => f.area).ToList();
    }
}
