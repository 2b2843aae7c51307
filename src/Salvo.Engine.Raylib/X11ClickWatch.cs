using System.Runtime.InteropServices;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Sees mouse presses that raylib loses. raylib keeps only the button state it last heard of, so a click whose
/// press and release arrive between two frames (a quick tap, scripted or remote input) never shows as pressed.
/// Under X11 this watches the X input extension's raw button events on a connection of its own, which hear every
/// press and release, and reports the clicks that came to an end: a press followed by its release. Which of them
/// raylib lost is for the caller to tell: raylib reads its events just before this watch does, so a click it saw
/// shows in its state no later than here.
/// Where that is not to be had (another platform, Wayland, no XInput 2) it sees nothing, and raylib's own
/// pressed state is all there is.
/// </summary>
internal sealed class X11ClickWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int XIAllDevices = 0;

    // Offsets into XGenericEventCookie and XIRawEvent on 64-bit Linux.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawDetail = 56;

    private readonly nint display;
    private readonly int opcode;
    private readonly nint eventBuffer = Marshal.AllocHGlobal(256);
    private bool primaryDown, secondaryDown;

    private X11ClickWatch(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A watch on the X server the window is on, or null where there is none to be had.</summary>
    public static X11ClickWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64) ||
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = new byte[3];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var eventMask = new XIEventMask { DeviceId = XIAllDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                if (XISelectEvents(display, XDefaultRootWindow(display), ref eventMask, 1) != 0)
                {
                    XCloseDisplay(display);
                    return null;
                }
            }
            finally
            {
                handle.Free();
            }
            XFlush(display);
            return new X11ClickWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the raw events since the last call: whether a click of the primary and of the secondary button ended.</summary>
    public (bool primary, bool secondary) TakeClicks()
    {
        bool primary = false, secondary = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode) continue;
            if (!XGetEventData(display, eventBuffer)) continue;
            try
            {
                int type = Marshal.ReadInt32(eventBuffer, CookieEvType);
                if (type is not (XIRawButtonPress or XIRawButtonRelease)) continue;
                bool down = type == XIRawButtonPress;
                int button = Marshal.ReadInt32(Marshal.ReadIntPtr(eventBuffer, CookieData), RawDetail);
                if (button == 1) Follow(ref primaryDown, ref primary, down);
                else if (button == 3) Follow(ref secondaryDown, ref secondary, down);
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
        return (primary, secondary);
    }

    private static void Follow(ref bool held, ref bool clicked, bool down)
    {
        if (!down && held) clicked = true;
        held = down;
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern void XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern void XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XPending(nint display);
    [DllImport("libX11.so.6")] private static extern void XNextEvent(nint display, nint xevent);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(nint display, nint cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(nint display, nint cookie);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);
}
