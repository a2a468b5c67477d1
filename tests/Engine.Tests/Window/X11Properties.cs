/*
 * Fetches a window property through direct calls to the X library. Read opens its own connection,
 * turns the property name into an atom, asks for the value and copies it into a managed array,
 * then frees the library's buffer and closes the connection.
 */
using System.Runtime.InteropServices;

namespace Engine.Tests.Window;

/// <summary>Reads a window's properties straight from the X server, as a window manager would.</summary>
internal static class X11Properties
{
    private const string Library = "libX11.so.6";

    /// <summary>The 32-bit items of a property (as the X library hands them: one C long each), or null when the window has none.</summary>
    public static long[]? Read(ulong window, string property)
    {
        // A null name makes the library use the DISPLAY variable, which the error message
        // therefore quotes.
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            throw new InvalidOperationException("Cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
        }
        try
        {
            // Without onlyIfExists an unknown name gets a new atom, so a missing property shows up
            // later as an empty answer.
            var atom = XInternAtom(display, property, onlyIfExists: 0);
            // Offset and length count 32-bit units, so up to 1 << 24 = 16,777,216 items are read
            // from the start. The zeros after them leave the property in place and accept any
            // type.
            var status = XGetWindowProperty(display, (nuint)window, atom, 0, 1 << 24, 0, 0,
                out _, out var format, out var count, out _, out var data);
            if (status != 0 || data == 0 || format != 32)
            {
                return null;
            }
            try
            {
                var items = new long[(int)count];
                Marshal.Copy(data, items, 0, items.Length);
                return items;
            }
            finally
            {
                _ = XFree(data);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [DllImport(Library, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);

    [DllImport(Library)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(Library, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport(Library)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [DllImport(Library)]
    private static extern int XFree(nint data);
}
