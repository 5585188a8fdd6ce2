using System.Runtime.InteropServices;

namespace Tilepark.Desktop;

/// <summary>
/// Clears only the depth buffer (inside the scissor rectangle), which Raylib offers no call for:
/// the outline pass starts from an empty depth buffer holding just its occluders. Where the GL
/// library or its entry cannot be found, <see cref="available"/> is false and outlines keep being
/// tested against the whole scene.
/// </summary>
internal static unsafe class DepthClear
{
    private const uint GlDepthBufferBit = 0x00000100;
    private static readonly delegate* unmanaged<uint, void> Clear = Find();

    public static bool available => Clear != null;

    public static void Run()
    {
        if (Clear != null)
        {
            Clear(GlDepthBufferBit);
        }
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out IntPtr gl) || !NativeLibrary.TryGetExport(gl, "glClear", out IntPtr export))
        {
            return null;
        }
        return (delegate* unmanaged<uint, void>)export;
    }
}
