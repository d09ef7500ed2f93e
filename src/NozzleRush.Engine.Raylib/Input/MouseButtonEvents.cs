using System.Runtime.InteropServices;

namespace NozzleRush.Engine.Raylib;

/// <summary>
/// Every mouse button press the window receives, however short. raylib keeps only the button state at the end of an
/// event poll, so a press and its release inside one poll (a quick click) leave no trace there. This hooks the
/// window library's mouse button callback (GLFW, linked into raylib's native library without exporting it), notes
/// each press and passes the event on to raylib's own handler.
/// </summary>
/// <remarks>
/// The hook's address comes from the native library's symbol table, checked against an exported function first; when
/// anything does not match (another platform, a stripped or different library) nothing is hooked and presses are
/// seen through polling only. One window per process (raylib's own limit), so the state is the process's.
/// </remarks>
internal static unsafe class MouseButtonEvents
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "InitWindow";
    private const int GlfwPress = 1;

    private static delegate* unmanaged<IntPtr, int, int, int, void> raylibHandler;
    private static int pressedButtons;

    public static bool installed { get; private set; }

    /// <summary>Hooks the open window's button events; returns why not when it cannot.</summary>
    public static string? Install()
    {
        if (installed)
            return null;
        if (!OperatingSystem.IsLinux() || !RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64))
            return "only on 64-bit Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            return "raylib's native library was not found";
        if (dladdr(anchor, out var info) == 0 || info.fname == IntPtr.Zero)
            return "the native library's file is unknown";
        var file = Marshal.PtrToStringUTF8(info.fname)!;
        var symbols = ElfSymbols.Read(file, Setter, Anchor);
        if (!symbols.TryGetValue(Anchor, out var anchorValue) || info.fbase + (nint)anchorValue != anchor)
            return $"{file}: its symbol table does not match the loaded library";
        if (!symbols.TryGetValue(Setter, out var setterValue))
            return $"{file}: no {Setter} in its symbol table";
        var setter = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)(info.fbase + (nint)setterValue);
        var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
            return "no window is open";
        var previous = setter(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
        raylibHandler = (delegate* unmanaged<IntPtr, int, int, int, void>)previous;
        installed = true;
        return null;
    }

    /// <summary>Whether <paramref name="button"/> was pressed since the last call for it.</summary>
    public static bool TakePressed(int button)
    {
        var bit = 1 << button;
        return (Interlocked.And(ref pressedButtons, ~bit) & bit) != 0;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == GlfwPress && button is >= 0 and < 31)
            Interlocked.Or(ref pressedButtons, 1 << button);
        if (raylibHandler != null)
            raylibHandler(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr fname;
        public IntPtr fbase;
        public IntPtr sname;
        public IntPtr saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
