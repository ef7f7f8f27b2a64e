using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// GL functions raylib loaded for its own context and shares as globals of its library (glad's
/// pointers): for the few GL calls raylib offers no function for. Each is null where that library
/// does not share it, or until the window's context was made.
/// </summary>
static unsafe class RaylibExports
{
    /// <summary>The address of raylib's global named <paramref name="name"/>; null where its library has none.</summary>
    public static void* Find(string name)
    {
        // the library raylib's own calls go to, resolved the same way
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return null;
        return NativeLibrary.TryGetExport(raylib, name, out var pointer) ? (void*)pointer : null;
    }
}
