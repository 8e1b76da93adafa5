using System.Runtime.InteropServices;

namespace Tillmora.Desktop.Tests.EndToEnd;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client
/// message (there is no window manager on the virtual display to send one).
/// </summary>
public static class XClose
{
    private const int ClientMessage = 33;

    public static void Send(string display, string windowId)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open X display {display}");
        }

        try
        {
            var window = (IntPtr)long.Parse(windowId);

            // XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit systems
            var ev = new long[24];
            ev[0] = ClientMessage;
            ev[4] = window;
            ev[5] = XInternAtom(dpy, "WM_PROTOCOLS", false);
            ev[6] = 32;
            ev[7] = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
            if (XSendEvent(dpy, window, false, 0, ev) == 0)
            {
                throw new InvalidOperationException("XSendEvent refused the close message");
            }

            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern long XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, long[] ev);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
