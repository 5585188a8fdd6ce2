using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tilepark.Desktop;

/// <summary>
/// Whether to draw with 4x multisampling. On a real GPU it is nearly free; under a software
/// rasteriser it costs more than the rest of a busy frame, so there it is off unless asked for.
/// </summary>
internal static class Multisampling
{
    // What software GL drivers call themselves in GL_RENDERER (lower case).
    private static readonly string[] SoftwareRenderers =
    [
        "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "gdi generic", "basic render driver",
    ];

    public static bool IsSoftware(string? renderer) =>
        renderer != null && SoftwareRenderers.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>What the command line forced, else on unless the driver is a software one (an unknown driver is taken for a GPU).</summary>
    public static bool Choose(bool? forced, string? renderer) => forced ?? !IsSoftware(renderer);

    /// <summary>
    /// The driver's name, read from a hidden window opened and closed again: multisampling is part
    /// of the window's pixel format, chosen before the window opens, and Raylib 7.0.2 has no
    /// multisampled render texture to switch to afterwards, so the probe comes first.
    /// </summary>
    public static string? ProbeRenderer()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        // The first window of the run: a missing display shows here, before the game's own window.
        WindowOpening.Open(64, 64, "probe");
        try
        {
            return RendererName();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>GL_RENDERER of the current context, or null where the GL library cannot be found.</summary>
    public static unsafe string? RendererName()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out IntPtr gl))
        {
            return null;
        }
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr export))
        {
            return null;
        }
        const uint GlRenderer = 0x1F01;
        var getString = (delegate* unmanaged<uint, byte*>)export;
        byte* name = getString(GlRenderer);
        return name == null ? null : Marshal.PtrToStringUTF8((IntPtr)name);
    }
}
