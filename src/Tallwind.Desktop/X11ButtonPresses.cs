using System.Numerics;
using System.Runtime.InteropServices;

namespace Tallwind.Desktop;

/// <summary>
/// Every left-button press and release the X server reports, read on a connection of our own. raylib keeps
/// only the button's state at each poll, so a click whose press and release arrive in one batch (a quick
/// tap, `xdotool click`, a click during a long frame) never shows as pressed; XInput2's raw button events
/// are each delivered, and a press counts when the window under the pointer is this process's own.
/// </summary>
internal sealed unsafe partial class X11ButtonPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int LeftButton = 1;
    private const ulong XA_CARDINAL = 6;

    private readonly nint display;
    private readonly int opcode;
    private readonly ulong root;
    private readonly ulong pidAtom;
    // Set by the error handler, which Xlib calls without a way back to this object; main thread only.
    [ThreadStatic]
    private static bool queryFailed;

    private readonly long pid = Environment.ProcessId;
    private XEvent buffer;

    private X11ButtonPresses(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        root = XDefaultRootWindow(display);
        pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
    }

    /// <summary>
    /// Listens on the X display the window was opened on; null where there is none or its server lacks
    /// XInput 2.1 (raw events of master devices), and the window's own polling is all there is.
    /// </summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }
            int opcode, firstEvent, firstError, major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0
                || XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            var presses = new X11ButtonPresses(display, opcode);
            var bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, presses.root, &mask, 1);
            XFlush(display);
            return presses;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The next left-button press over this process's window (with its point in window pixels) or release,
    /// in the order the server sent them; false once none is waiting.
    /// </summary>
    public bool TryNext(out bool press, out Vector2 point)
    {
        press = false;
        point = default;
        while (XPending(display) > 0)
        {
            fixed (XEvent* e = &buffer)
            {
                XNextEvent(display, e);
                var cookie = (XGenericEventCookie*)e;
                if (cookie->type != GenericEvent || cookie->extension != opcode || XGetEventData(display, cookie) == 0)
                {
                    continue;
                }
                var evtype = cookie->evtype;
                var button = ((XIRawEvent*)cookie->data)->detail;
                XFreeEventData(display, cookie);
                if (button != LeftButton)
                {
                    continue;
                }
                if (evtype == XI_RawButtonRelease)
                {
                    return true;
                }
                if (evtype == XI_RawButtonPress && TryPointerOverOwnWindowSafely(out point))
                {
                    press = true;
                    return true;
                }
            }
        }
        return false;
    }

    public void Dispose() => XCloseDisplay(display);

    /// <summary>
    /// Xlib's default handler ends the process on any protocol error, and a window under the pointer may
    /// close between two of the queries below: for their length, an error only means "not ours".
    /// </summary>
    private bool TryPointerOverOwnWindowSafely(out Vector2 point)
    {
        queryFailed = false;
        var previous = XSetErrorHandler(&NoteError);
        var ours = TryPointerOverOwnWindow(out point);
        XSetErrorHandler(previous);
        return ours && !queryFailed;
    }

    [UnmanagedCallersOnly]
    private static int NoteError(nint display, nint error)
    {
        queryFailed = true;
        return 0;
    }

    /// <summary>Follows the pointer down to the innermost window under it; true when that window is ours.</summary>
    private bool TryPointerOverOwnWindow(out Vector2 point)
    {
        point = default;
        var window = root;
        while (true)
        {
            ulong rootReturn, child;
            int rootX, rootY, x, y;
            uint buttons;
            if (XQueryPointer(display, window, &rootReturn, &child, &rootX, &rootY, &x, &y, &buttons) == 0)
            {
                return false;
            }
            if (child == 0)
            {
                point = new Vector2(x, y);
                return window != root && OwnedByThisProcess(window);
            }
            window = child;
        }
    }

    private bool OwnedByThisProcess(ulong window)
    {
        ulong actualType, items, after;
        int format;
        byte* data = null;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XA_CARDINAL, &actualType, &format, &items, &after, &data) != 0)
        {
            return false;
        }
        // Xlib hands 32-bit properties back as C longs.
        var owned = data is not null && items == 1 && format == 32 && *(long*)data == pid;
        if (data is not null)
        {
            XFree(data);
        }
        return owned;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int type;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, int* majorOpcode, int* firstEvent, int* firstError);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, XEvent* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, ulong window, ulong* root, ulong* child, int* rootX, int* rootY, int* x, int* y, uint* mask);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, ulong window, ulong property, nint offset, nint length, int delete, ulong type,
        ulong* actualType, int* actualFormat, ulong* items, ulong* bytesAfter, byte** data);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, ulong window, XIEventMask* masks, int count);
}
