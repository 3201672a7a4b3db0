using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;

namespace Stickline.Desktop;

/// <summary>
/// Every left-button press and release the window receives, in order, each where the pointer was. Raylib
/// keeps only the button's state once an event poll is over, so a press and a release that arrive together
/// (a touchpad tap, a quick click) leave no trace there. Its window layer keeps a handler per window for
/// button events that hands back the one it replaces: ours is put in front and passes each event on, so
/// Raylib sees exactly what it saw before. That layer is built into the Raylib library without exporting
/// its functions; where the library keeps its symbol table (the Linux build), the setter is found there.
/// Elsewhere nothing is hooked and the window reads the button a frame at a time.
/// </summary>
internal static unsafe class WindowButtonEvents
{
    private const string SetButtonHandler = "glfwSetMouseButtonCallback";
    private const string KnownExport = "InitWindow";
    private const int LeftButton = 0;
    private const int Released = 0;
    private const int Pressed = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> passOn;
    private static readonly List<(bool down, Vector2 at)> Heard = new();

    public static bool Listening { get; private set; }

    /// <summary>Puts the handler in front of Raylib's; call once, after the window is open. Says why not when it cannot.</summary>
    public static bool TryListen(out string? why)
    {
        why = null;
        if (Listening)
            return true;
        if (!OperatingSystem.IsLinux())
        {
            why = "this system's Raylib library does not let the game hear each button event";
            return false;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, KnownExport, out var known))
        {
            why = "the Raylib library was not found";
            return false;
        }
        if (!TryLocate(known, out var path, out var loadedAt))
        {
            why = "the Raylib library's place in memory is not known";
            return false;
        }
        Dictionary<string, ulong>? functions;
        try
        {
            using var file = File.OpenRead(path);
            functions = ElfSymbols.FindFunctions(file, [SetButtonHandler, KnownExport]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            functions = null;
        }
        // The table must describe the very library that is loaded: its known export sits where the table says.
        if (functions is null || !functions.TryGetValue(SetButtonHandler, out var setterAt) || !functions.TryGetValue(KnownExport, out var knownAt)
            || loadedAt + (nint)knownAt != known)
        {
            why = "the Raylib library keeps no symbol table that names its window layer";
            return false;
        }
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            why = "the window is not open";
            return false;
        }
        var setter = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadedAt + (nint)setterAt);
        var previous = setter(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        passOn = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        Listening = true;
        return true;
    }

    /// <summary>Hands over the events heard since the last call, oldest first.</summary>
    public static void Drain(PointerQueue queue)
    {
        foreach (var (down, at) in Heard)
            queue.Change(down, at);
        Heard.Clear();
    }

    /// <summary>
    /// Whether the button went up since the last look, forgetting what was heard: for the window's own screens
    /// (a message, a replay watched), whose clicks must not reach the game afterwards.
    /// </summary>
    public static bool TakeRelease()
    {
        var released = Heard.Exists(e => !e.down);
        Heard.Clear();
        return released;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (passOn != null)
            passOn(window, button, action, mods);
        // Raylib has just taken the event; the pointer's position is the one it had when the event came.
        if (button == LeftButton && action is Pressed or Released && Heard.Count < PointerQueue.MostPending)
            Heard.Add((action == Pressed, Raylib.GetMousePosition()));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LibraryInfo
    {
        public nint FileName;
        public nint LoadedAt;
        public nint SymbolName;
        public nint SymbolAt;
    }

    private static bool TryLocate(nint address, out string path, out nint loadedAt)
    {
        path = "";
        loadedAt = 0;
        nint locate = 0;
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
            if (NativeLibrary.TryLoad(name, out var c) && NativeLibrary.TryGetExport(c, "dladdr", out locate))
                break;
        if (locate == 0)
            return false;
        LibraryInfo info;
        var found = ((delegate* unmanaged[Cdecl]<nint, LibraryInfo*, int>)locate)(address, &info);
        if (found == 0 || info.FileName == 0 || info.LoadedAt == 0)
            return false;
        path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        loadedAt = info.LoadedAt;
        return path.Length > 0;
    }
}
