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
    private static bool XServerAnswers()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without the X library the window system cannot start either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

/// <summary>No window could be opened; the message is one line for the player.</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message)
{
}
