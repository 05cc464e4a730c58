using System.Runtime.InteropServices;

namespace Skirmish.Platform.Desktop.Input;

/// <summary>
/// Mouse presses and releases as the X server sends them, read on a connection of our own. The window library keeps
/// only the buttons' state at its once-a-frame poll, so a click whose press and release both land between two polls
/// never shows; the server's raw button events keep every one. Where X or its input extension is missing, this
/// reads nothing and the sampled state is all there is.
/// </summary>
internal sealed partial class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;

    // The event union is 24 longs; the cookie's fields sit at fixed offsets on 64-bit Linux.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private nint _display;
    private readonly int _opcode;
    private nint _event;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>Opens the connection and asks for raw button events; null where that cannot be had.</summary>
    public static unsafe X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }
            || !NativeLibrary.TryLoad(LibX11, out _) || !NativeLibrary.TryLoad(LibXi, out _))
        {
            return null;
        }

        var display = XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }

        int major = 2, minor = 2;
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            XCloseDisplay(display);
            return null;
        }

        var bits = stackalloc byte[4];
        bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = (nint)bits };
        XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
        XFlush(display);
        return new X11RawButtons(display, opcode);
    }

    /// <summary>Hands every button event that arrived since the last call to <paramref name="seen"/> (button 1 left, 2 middle, 3 right; down or up), in order.</summary>
    public void Drain(Action<int, bool> seen)
    {
        if (_display == 0)
        {
            return;
        }

        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode)
            {
                continue;
            }

            var type = Marshal.ReadInt32(_event, CookieEvType);
            if ((type != XiRawButtonPress && type != XiRawButtonRelease) || XGetEventData(_display, _event) == 0)
            {
                continue;
            }

            var data = Marshal.ReadIntPtr(_event, CookieData);
            if (data != 0)
            {
                seen(Marshal.ReadInt32(data, RawDetail), type == XiRawButtonPress);
            }

            XFreeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            XCloseDisplay(_display);
            _display = 0;
        }

        if (_event != 0)
        {
            Marshal.FreeHGlobal(_event);
            _event = 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    private static partial int XPending(nint display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(nint display, nint xevent);

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(nint display, nint cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(nint display, nuint window, ref XIEventMask masks, int count);
}
