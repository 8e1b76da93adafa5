/*
 * Minimises, restores and watches another program's window by calling Xlib directly. Minimise and
 * Restore both go through SetState, which opens a display connection, changes the window and
 * closes the connection again. A FrameCounter has its own connection on a background thread, which
 * counts damage reports until Dispose sets the stop flag; meanwhile the owner can read Frames and
 * FirstFrameAt from another thread.
 */
using System.Runtime.InteropServices;

namespace Tillmora.Measure;

/// <summary>
/// What the measuring program does to windows through Xlib: minimise one the way a window manager does
/// (unmapped, WM_STATE set to iconic, which is what GLFW watches; Xvfb runs no window manager), and count
/// the frames a window presents with the DAMAGE extension, seen from outside the game.
/// </summary>
internal static unsafe partial class X11
{
    /// <summary>
    /// Values fixed by the X headers and the window manager conventions, so they can't be
    /// renumbered.
    /// </summary>
    private const int PropModeReplace = 0;
    private const int IconicState = 3;
    private const int NormalState = 1;
    private const int XDamageReportNonEmpty = 3;

    public static void Minimise(string display, ulong window) => SetState(display, window, IconicState);

    public static void Restore(string display, ulong window) => SetState(display, window, NormalState);

    private static void SetState(string display, ulong window, int state)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == 0)
        {
            throw new InvalidOperationException($"cannot open display {display}");
        }

        try
        {
            var atom = XInternAtom(dpy, "WM_STATE", 0);
            // Property data of format 32 is handed to Xlib as C longs, so each element is
            // pointer-sized here, not four bytes. The first is the state, the second the icon
            // window, here none.
            var data = stackalloc nint[2];
            data[0] = state;
            data[1] = 0;
            if (state == IconicState)
            {
                XUnmapWindow(dpy, (nuint)window);
            }
            else
            {
                XMapWindow(dpy, (nuint)window);
            }

            XChangeProperty(dpy, (nuint)window, atom, atom, 32, PropModeReplace, (byte*)data, 2);
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    /// <summary>Counts a window's presented frames: each damage report after the last was taken is one.</summary>
    public sealed class FrameCounter : IDisposable
    {
        private readonly Thread thread;
        private volatile bool stop;
        private long frames;

        public FrameCounter(string display, ulong window)
        {
            Started = clock.Elapsed.TotalSeconds;
            thread = new Thread(() => Run(display, window)) { IsBackground = true, Name = "damage counter" };
            thread.Start();
        }

        /// <summary>
        /// Readings of 100 and 700 taken 10 seconds apart mean 60 frames a second.
        /// </summary>
        public long Frames => Interlocked.Read(ref frames);

        public double Started { get; }

        /// <summary>When the first frame after the counter started was presented (seconds on the counter's clock), or NaN.</summary>
        public double FirstFrameAt => Volatile.Read(ref first);

        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        private double first = double.NaN;

        private void Run(string display, ulong window)
        {
            var dpy = XOpenDisplay(display);
            // Without a connection or the extension the thread ends here: Frames stays 0 and
            // FirstFrameAt NaN.
            if (dpy == 0 || XDamageQueryExtension(dpy, out var eventBase, out _) == 0)
            {
                return;
            }

            var damage = XDamageCreate(dpy, (nuint)window, XDamageReportNonEmpty);
            XFlush(dpy);
            var ev = stackalloc byte[192];
            while (!stop)
            {
                // XNextEvent would block on an empty queue, and then stop wouldn't be seen, so it
                // is called only when an event is waiting.
                while (XPending(dpy) > 0)
                {
                    XNextEvent(dpy, ev);
                    // An event begins with its type as an int; the damage notice is the
                    // extension's first event, so its type equals the base.
                    if (*(int*)ev == eventBase)
                    {
                        if (double.IsNaN(first))
                        {
                            Volatile.Write(ref first, clock.Elapsed.TotalSeconds);
                        }

                        Interlocked.Increment(ref frames);
                        // Empties the whole damage region. A report comes only when the region
                        // goes from empty to not empty, so without this the count would stop at 1;
                        // drawing done before it joins the report already counted.
                        XDamageSubtract(dpy, damage, 0, 0);
                    }
                }

                XFlush(dpy);
                Thread.Sleep(1);
            }

            XCloseDisplay(dpy);
        }

        public void Dispose()
        {
            stop = true;
            // Waits up to a second for the loop to see the flag; a background thread can't keep
            // the program alive after that.
            thread.Join(1000);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint dpy);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint dpy, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XUnmapWindow(nint dpy, nuint w);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(nint dpy, nuint w);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint dpy, nuint w, nuint property, nuint type, int format, int mode, byte* data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint dpy);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint dpy);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint dpy, byte* ev);

    [LibraryImport("libXdamage.so.1")]
    private static partial int XDamageQueryExtension(nint dpy, out int eventBase, out int errorBase);

    [LibraryImport("libXdamage.so.1")]
    private static partial nuint XDamageCreate(nint dpy, nuint drawable, int level);

    [LibraryImport("libXdamage.so.1")]
    private static partial void XDamageSubtract(nint dpy, nuint damage, nuint repair, nuint parts);
}
