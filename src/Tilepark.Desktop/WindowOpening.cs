using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tilepark.Desktop;

/// <summary>
/// Opens Raylib's windows only where one can open. Raylib 7.0.2 goes on after its window system
/// fails to start and ends the process with a signal at its first GL call, so the display is
/// checked before the window opens (the X server must answer: the bundled window system speaks
/// only X11 on Linux), and the window's readiness right after.
/// </summary>
internal static partial class WindowOpening
{
    /// <summary>The line for a Linux session whose X server is not there.</summary>
    public const string NoDisplayMessage = "no display: set DISPLAY or start it from a desktop";

    public const string RefusedMessage = "the game's window could not be opened: the display or its OpenGL 3.3 driver refused it";

    /// <summary>Raylib.InitWindow, or a <see cref="WindowUnavailableException"/> where no window can open.</summary>
    public static void Open(int width, int height, string title)
    {
        if (OperatingSystem.IsLinux() && !XServerAnswers())
        {
            throw new WindowUnavailableException(NoDisplayMessage);
        }
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException(RefusedMessage);
        }
    }

    /// <summary>Whether the X server of $DISPLAY takes a connection (one opened and closed again).</summary>
    private static bool XServerAnswers() => XScreen() != null;

    /// <summary>
    /// The size of the screen a window will open on, where it can be known before the window
    /// opens (the X screen on Linux); null elsewhere. A window asked for larger than this would
    /// be made at that size first, however quickly it is made smaller.
    /// </summary>
    public static (int width, int height)? ScreenSize() => OperatingSystem.IsLinux() ? XScreen() : null;

    private static (int width, int height)? XScreen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            int screen = XDefaultScreen(display);
            (int, int) size = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            XCloseDisplay(display);
            return size;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without the X library the window system cannot start either.
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}

/// <summary>No window could be opened; the message is one line for the player.</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message)
{
}
