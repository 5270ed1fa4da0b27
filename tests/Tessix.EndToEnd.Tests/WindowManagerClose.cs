/*
 * Builds one X event by hand in unmanaged memory and sends it to a window through libX11. Send
 * opens its own display connection, looks up two atoms, writes the fields at fixed offsets, sends
 * and flushes. The nested finally blocks then free the buffer and close the connection, in that
 * order, even when sending fails. The offsets hold only where long and pointers take 8 bytes, as
 * on 64-bit Linux.
 */
using System.Runtime.InteropServices;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// Asks a window to close the way a window manager's close button does (a WM_DELETE_WINDOW client
/// message); Xvfb has no window manager, so the test plays its part.
/// </summary>
internal static partial class WindowManagerClose
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    /// <summary>
    /// Xlib pads its XEvent union to 24 longs, 24 x 8 = 192 bytes; a shorter buffer could be read
    /// past its end.
    /// </summary>
    private const int EventSize = 192;

    public static void Send(ulong window)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException("Cannot open the X display.");
        try
        {
            // Passing false creates the atom if no client has used the name yet, so an id comes
            // back either way.
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.
            var buffer = Marshal.AllocHGlobal(EventSize);
            try
            {
                // AllocHGlobal does not clear memory. These 24 writes of 8 bytes zero the serial,
                // the padding and the unused data items.
                for (var i = 0; i < EventSize; i += 8)
                    Marshal.WriteInt64(buffer, i, 0);
                Marshal.WriteInt32(buffer, 0, ClientMessage);
                // The ints at 0, 16 and 48 are each followed by four bytes of padding, because the
                // next field starts on a multiple of 8.
                Marshal.WriteInt32(buffer, 16, 1);
                Marshal.WriteIntPtr(buffer, 24, display);
                Marshal.WriteInt64(buffer, 32, (long)window);
                Marshal.WriteInt64(buffer, 40, (long)protocols);
                // Format 32 says the data are 32-bit items, yet Xlib holds each one in a long,
                // hence the 8-byte write at 56.
                Marshal.WriteInt32(buffer, 48, 32);
                Marshal.WriteInt64(buffer, 56, (long)delete);
                // With an empty event mask the X server delivers the event to the client that
                // created the window, here the app.
                if (XSendEvent(display, window, false, 0, buffer) == 0)
                    throw new InvalidOperationException("XSendEvent refused the close request.");
                XFlush(display);
            }
            finally
            {
                Marshal.FreeHGlobal(buffer);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long eventMask, IntPtr xevent);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
