using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ambervale.Desktop.Rendering;

/// <summary>
/// Counts the OpenGL draw calls, the vertices they draw and the program binds, as the driver sees
/// them. Raylib calls OpenGL through its loader's function pointers, which the library exports; while
/// counting, those pointers lead through the counters here to the driver's functions. For the
/// render benchmark only (a frame or two), never while timing.
/// </summary>
internal static unsafe class GlCounters
{
    public readonly record struct Counts(long DrawCalls, long Vertices, long ProgramBinds);

    private static long _draws, _vertices, _binds;
    private static delegate* unmanaged<uint, int, int, void> _drawArrays;
    private static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    private static delegate* unmanaged<uint, void> _useProgram;
    private static nint* _drawArraysSlot, _drawElementsSlot, _useProgramSlot;

    /// <summary>True when the loader's pointers were found (Raylib's own build exports them).</summary>
    public static bool Available { get; private set; }

    /// <summary>Finds the pointers once the window (and so OpenGL) is up.</summary>
    public static bool Init()
    {
        if (Available) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "glad_glDrawArrays", out var a)
            || !NativeLibrary.TryGetExport(lib, "glad_glDrawElements", out var e)
            || !NativeLibrary.TryGetExport(lib, "glad_glUseProgram", out var u)) return false;
        _drawArraysSlot = (nint*)a;
        _drawElementsSlot = (nint*)e;
        _useProgramSlot = (nint*)u;
        if (*_drawArraysSlot == 0 || *_drawElementsSlot == 0 || *_useProgramSlot == 0) return false;
        Available = true;
        return true;
    }

    /// <summary>Counts what <paramref name="draw"/> sends to OpenGL (a whole frame, with its batch flushes).</summary>
    public static Counts Measure(Action draw)
    {
        if (!Available) { draw(); return default; }
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)*_drawArraysSlot;
        _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*_drawElementsSlot;
        _useProgram = (delegate* unmanaged<uint, void>)*_useProgramSlot;
        _draws = _vertices = _binds = 0;
        *_drawArraysSlot = (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        *_drawElementsSlot = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        *_useProgramSlot = (nint)(delegate* unmanaged<uint, void>)&UseProgram;
        try
        {
            draw();
        }
        finally
        {
            *_drawArraysSlot = (nint)_drawArrays;
            *_drawElementsSlot = (nint)_drawElements;
            *_useProgramSlot = (nint)_useProgram;
        }
        return new Counts(_draws, _vertices, _binds);
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        _draws++;
        _vertices += count;
        _drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        _draws++;
        _vertices += count;
        _drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void UseProgram(uint program)
    {
        if (program != 0) _binds++;
        _useProgram(program);
    }
}
