using System.Runtime.InteropServices;

namespace Orvane.Engine.Desktop;

/// <summary>
/// A second GL context on a thread of its own, sharing its textures with the window's: a page uploaded there is a
/// texture the window's context draws at once. On X11 with GLX only; anywhere else (or where the context cannot be
/// made) there is none, and pages are uploaded on the frame loop's thread as before.
/// </summary>
internal static partial class GlxUploads
{
    private const int FbConfigId = 0x8013;
    private const int Screen = 0x800C;
    private const int RgbaType = 0x8014;
    private const int PbufferWidth = 0x8041;
    private const int PbufferHeight = 0x8040;

    private const uint Texture2D = 0x0DE1;
    private const int UnpackAlignment = 0x0CF5;
    private const int Rgba8 = 0x8058;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const uint MinFilter = 0x2801;
    private const uint MagFilter = 0x2800;
    private const uint WrapS = 0x2802;
    private const uint WrapT = 0x2803;
    private const int LinearMipmapLinear = 0x2703;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;

    /// <summary>The window's display and context, current on this thread; none without a GLX context.</summary>
    public static (nint Display, nint Context)? Current()
    {
        try
        {
            var context = glXGetCurrentContext();
            var display = glXGetCurrentDisplay();
            return context != 0 && display != 0 ? (display, context) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// A context sharing <paramref name="shared"/>'s textures, made current on the calling thread with a drawable of
    /// its own; null when the display will not make one.
    /// </summary>
    public static unsafe Context? MakeCurrent(nint display, nint shared)
    {
        if (glXQueryContext(display, shared, FbConfigId, out var id) != 0)
            return null;
        if (glXQueryContext(display, shared, Screen, out var screen) != 0)
            return null;
        var wanted = stackalloc int[] { FbConfigId, id, 0 };
        var configs = glXChooseFBConfig(display, screen, wanted, out var count);
        if (configs == 0)
            return null;
        try
        {
            if (count < 1)
                return null;
            var config = *(nint*)configs;
            var context = glXCreateNewContext(display, config, RgbaType, shared, 1);
            if (context == 0)
                return null;
            var size = stackalloc int[] { PbufferWidth, 1, PbufferHeight, 1, 0 };
            var surface = glXCreatePbuffer(display, config, size);
            if (surface != 0 && glXMakeContextCurrent(display, surface, surface, context) != 0)
                return new Context(display, context, surface);
            if (surface != 0)
                glXDestroyPbuffer(display, surface);
            glXDestroyContext(display, context);
            return null;
        }
        finally
        {
            XFree(configs);
        }
    }

    /// <summary>The uploading thread's own context and drawable.</summary>
    public sealed class Context(nint display, nint context, nint surface)
    {
        /// <summary>Lets the context go on the thread it is current on; the textures it made stay with the window's.</summary>
        public void Release()
        {
            glXMakeContextCurrent(display, 0, 0, 0);
            glXDestroyPbuffer(display, surface);
            glXDestroyContext(display, context);
        }
    }

    /// <summary>
    /// A chain of RGBA levels as one texture, drawn as the renderer draws every page (trilinear, clamped), finished
    /// before it returns so that the window's context may draw it at once; 0 when the driver refused it.
    /// </summary>
    public static unsafe uint Upload(nint data, int width, int height, int levels)
    {
        uint texture = 0;
        glGenTextures(1, &texture);
        if (texture == 0)
            return 0;
        glBindTexture(Texture2D, texture);
        glPixelStorei(UnpackAlignment, 1);
        var at = (byte*)data;
        var (w, h) = (width, height);
        for (var level = 0; level < levels; level++)
        {
            glTexImage2D(Texture2D, level, Rgba8, w, h, 0, Rgba, UnsignedByte, at);
            at += (long)w * h * 4;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        glTexParameteri(Texture2D, MinFilter, levels > 1 ? LinearMipmapLinear : Linear);
        glTexParameteri(Texture2D, MagFilter, Linear);
        glTexParameteri(Texture2D, WrapS, ClampToEdge);
        glTexParameteri(Texture2D, WrapT, ClampToEdge);
        glBindTexture(Texture2D, 0);
        var failed = glGetError() != 0;
        glFinish();
        if (failed)
        {
            glDeleteTextures(1, &texture);
            return 0;
        }
        return texture;
    }

    private const string Gl = "libGL.so.1";

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentContext();

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial int glXQueryContext(nint display, nint context, int attribute, out int value);

    [LibraryImport(Gl)]
    private static unsafe partial nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);

    [LibraryImport(Gl)]
    private static partial nint glXCreateNewContext(nint display, nint config, int renderType, nint shared, int direct);

    [LibraryImport(Gl)]
    private static unsafe partial nint glXCreatePbuffer(nint display, nint config, int* attributes);

    [LibraryImport(Gl)]
    private static partial void glXDestroyPbuffer(nint display, nint surface);

    [LibraryImport(Gl)]
    private static partial int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(nint display, nint context);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport(Gl)]
    private static unsafe partial void glGenTextures(int count, uint* textures);

    [LibraryImport(Gl)]
    private static unsafe partial void glDeleteTextures(int count, uint* textures);

    [LibraryImport(Gl)]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport(Gl)]
    private static partial void glPixelStorei(int name, int value);

    [LibraryImport(Gl)]
    private static unsafe partial void glTexImage2D(
        uint target,
        int level,
        int internalFormat,
        int width,
        int height,
        int border,
        uint format,
        uint type,
        void* data
    );

    [LibraryImport(Gl)]
    private static partial void glTexParameteri(uint target, uint name, int value);

    [LibraryImport(Gl)]
    private static partial uint glGetError();

    [LibraryImport(Gl)]
    private static partial void glFinish();
}
