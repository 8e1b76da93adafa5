using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tillmora.Desktop;

/// <summary>
/// Left-button presses and releases read straight from the window's X event queue. raylib keeps one
/// button state per poll, so a click whose press and release both arrive while a frame is being
/// swapped (several milliseconds under software GL) would collapse into nothing. Taking the button
/// events out of Xlib's queue before raylib's poll sees them keeps every one, in order, with its
/// position. The connection is the one the GL context draws through, found with glXGetCurrentDisplay.
/// Not available (Wayland-only, 32-bit, no GLX) means the polled state is used alone.
/// </summary>
internal static unsafe partial class X11Buttons
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int QueuedAlready = 0;
    private const int QueuedAfterReading = 1;
    private const short PollIn = 1;
    private const uint Button1Mask = 1u << 8;

    private static nint display;

    public static bool Available => display != 0;

    /// <summary>Finds the window's X connection; call once the window and its GL context exist.</summary>
    public static bool Init()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return false;
        }

        try
        {
            display = GlxGetCurrentDisplay();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            display = 0;
        }

        return display != 0;
    }

    /// <summary>Moves every queued left-button event out of the X queue, oldest first.</summary>
    public static void Drain(Action<bool, Vector2> onButton)
    {
        if (display == 0)
        {
            return;
        }

        XEventsQueued(display, QueuedAfterReading);
        XEvent ev;
        while (XCheckIfEvent(display, &ev, &IsLeftButton, 0) != 0)
        {
            onButton(ev.Type == ButtonPress, new Vector2(ev.X, ev.Y));
        }
    }

    /// <summary>
    /// Sleeps until the X server sends the window something (input, focus, a resize) or the time is up.
    /// The frame loop waits here between frames instead of waking every millisecond to look: a game
    /// at rest then costs nothing while it waits, and a press still wakes it at once. Without the X
    /// connection it sleeps a millisecond, and the caller polls as before.
    /// </summary>
    public static void WaitForEvents(int timeoutMs)
    {
        if (display == 0 || timeoutMs <= 1)
        {
            Thread.Sleep(1);
            return;
        }

        // events Xlib has read already would not wake poll(2)
        if (XEventsQueued(display, QueuedAlready) > 0)
        {
            return;
        }

        XFlush(display);
        var fd = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
        _ = Poll(&fd, 1, timeoutMs);
    }

    /// <summary>Whether the X server has the left button down now (one round trip).</summary>
    public static bool ServerButtonDown()
    {
        if (display == 0)
        {
            return false;
        }

        var root = XDefaultRootWindow(display);
        return XQueryPointer(display, root, out _, out _, out _, out _, out _, out _, out var mask) != 0 && (mask & Button1Mask) != 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IsLeftButton(nint dpy, XEvent* ev, nint arg) =>
        (ev->Type == ButtonPress || ev->Type == ButtonRelease) && ev->Button == 1 ? 1 : 0;

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GlxGetCurrentDisplay();

    [LibraryImport("libX11.so.6")]
    private static partial int XEventsQueued(nint display, int mode);

    [LibraryImport("libX11.so.6")]
    private static partial int XCheckIfEvent(nint display, XEvent* ev, delegate* unmanaged[Cdecl]<nint, XEvent*, nint, int> predicate, nint arg);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    /// <summary>Xlib's XEvent union (24 longs) with the fields of XButtonEvent this needs (LP64 layout).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(64)]
        public int X;

        [FieldOffset(68)]
        public int Y;

        [FieldOffset(84)]
        public uint Button;
    }
}
