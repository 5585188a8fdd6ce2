using System.Runtime.InteropServices;

namespace Tilepark.Desktop;

/// <summary>
/// Hears the left button's presses and releases straight from the X server, on a connection of
/// its own. The window's own button state only says whether the button is down at each poll, so
/// a press and a release that both arrive between two polls (a touchpad tap, a quick click) leave
/// no trace there; the server's raw button events are told one by one, and a press followed by its
/// release within one frame becomes a click. Where there is no X server (Wayland without X,
/// Windows, macOS) or no input extension, it hears nothing and the game simply does without.
/// </summary>
internal sealed unsafe class RawClicks : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButtonNumber = 1;

    private IntPtr _display;
    private int _opcode;
    private bool _pressSeen;
    private int _clicks;

    private RawClicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Connects to the X server of $DISPLAY; null where that cannot be done.</summary>
    public static RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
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
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // Raw events of the master pointer came with version 2.1.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new RawClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads what the server told since the last call and returns how many whole clicks (a press
    /// and its release) of the left button it saw.
    /// </summary>
    public int TakeClicks()
    {
        if (_display == IntPtr.Zero)
        {
            return 0;
        }
        _clicks = 0;
        // An XEvent is a union of 24 longs.
        long* ev = stackalloc long[24];
        byte* e = (byte*)ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)e != GenericEvent || *(int*)(e + 32) != _opcode || XGetEventData(_display, ev) == 0)
            {
                continue;
            }
            int type = *(int*)(e + 36);
            byte* data = *(byte**)(e + 48);
            // XIRawEvent: the button number follows the time and the two device ids.
            int detail = data != null ? *(int*)(data + 56) : 0;
            XFreeEventData(_display, ev);
            if (detail != LeftButtonNumber)
            {
                continue;
            }
            if (type == XiRawButtonPress)
            {
                _pressSeen = true;
            }
            else if (type == XiRawButtonRelease && _pressSeen)
            {
                _pressSeen = false;
                _clicks++;
            }
        }
        return _clicks;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, long* ev);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, long* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, long* cookie);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
