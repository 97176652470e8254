using System.Runtime.InteropServices;

namespace Tinker.Raylib;

/// <summary>
/// Hears every mouse button press and release on the X display, through a connection of our own: raylib
/// only keeps whether a button is down when the frame polls it, so a click that goes down and up between
/// two frames never reaches it. Raw input events reach every client that asks for them, grab or no grab.
/// Where the display has no such events the latch simply sees nothing extra.
/// </summary>
sealed unsafe class RawButtonEvents : IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15, RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int EventSize = 192; // the size of Xlib's XEvent union

    readonly delegate* unmanaged<nint, int> pending;
    readonly delegate* unmanaged<nint, byte*, int> nextEvent;
    readonly delegate* unmanaged<nint, byte*, int> getEventData;
    readonly delegate* unmanaged<nint, byte*, void> freeEventData;
    readonly delegate* unmanaged<nint, int> closeDisplay;
    readonly int opcode;
    nint display;

    RawButtonEvents(nint display, int opcode, nint pending, nint next, nint getData, nint freeData, nint close)
    {
        this.display = display;
        this.opcode = opcode;
        this.pending = (delegate* unmanaged<nint, int>)pending;
        nextEvent = (delegate* unmanaged<nint, byte*, int>)next;
        getEventData = (delegate* unmanaged<nint, byte*, int>)getData;
        freeEventData = (delegate* unmanaged<nint, byte*, void>)freeData;
        closeDisplay = (delegate* unmanaged<nint, int>)close;
    }

    /// <summary>Starts listening; null where there is no X display with raw input events.</summary>
    public static RawButtonEvents? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close) ||
            !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var queryExtension) ||
            !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var rootWindow) ||
            !NativeLibrary.TryGetExport(x11, "XPending", out var pendingEvents) ||
            !NativeLibrary.TryGetExport(x11, "XNextEvent", out var next) ||
            !NativeLibrary.TryGetExport(x11, "XGetEventData", out var getData) ||
            !NativeLibrary.TryGetExport(x11, "XFreeEventData", out var freeData) ||
            !NativeLibrary.TryGetExport(x11, "XFlush", out var flush) ||
            !NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var queryVersion) ||
            !NativeLibrary.TryGetExport(xi, "XISelectEvents", out var selectEvents))
            return null;

        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0) return null;
        int opcode, firstEvent, firstError, major = 2, minor = 1;
        var name = "XInputExtension\0"u8;
        bool ok;
        fixed (byte* n = name) ok = ((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)queryExtension)(display, n, &opcode, &firstEvent, &firstError) != 0;
        // Raw events reach every client from version 2.1 on.
        ok = ok && ((delegate* unmanaged<nint, int*, int*, int>)queryVersion)(display, &major, &minor) == 0 && (major > 2 || minor >= 1);
        if (!ok)
        {
            ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }
        byte* mask = stackalloc byte[3];
        mask[0] = 0;
        mask[1] = 1 << (RawButtonPress - 8);
        mask[2] = 1 << (RawButtonRelease - 16);
        // XIEventMask: device id, mask length, mask pointer.
        byte* eventMask = stackalloc byte[16];
        *(int*)eventMask = AllMasterDevices;
        *(int*)(eventMask + 4) = 3;
        *(byte**)(eventMask + 8) = mask;
        var root = ((delegate* unmanaged<nint, nint>)rootWindow)(display);
        ((delegate* unmanaged<nint, nint, byte*, int, int>)selectEvents)(display, root, eventMask, 1);
        ((delegate* unmanaged<nint, int>)flush)(display);
        return new RawButtonEvents(display, opcode, pendingEvents, next, getData, freeData, close);
    }

    /// <summary>Marks every button that went down or up since the last call: 0 left, 1 right, 2 middle.</summary>
    public void Drain(PressLatch latch, bool ours)
    {
        if (display == 0) return;
        byte* ev = stackalloc byte[EventSize];
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            // XGenericEventCookie: type at 0, extension at 32, event type at 36; the data pointer at 48.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
            int type = *(int*)(ev + 36);
            if (type is not (RawButtonPress or RawButtonRelease) || getEventData(display, ev) == 0) continue;
            // XIRawEvent: the button number ("detail") at 56.
            int button = *(int*)(*(byte**)(ev + 48) + 56);
            freeEventData(display, ev);
            // Presses elsewhere on the screen are not ours to latch.
            if (!ours) continue;
            int index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (index >= 0) latch.Mark(index);
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        closeDisplay(display);
        display = 0;
    }
}
