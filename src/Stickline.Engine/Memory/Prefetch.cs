using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Stickline.Engine;

/// <summary>
/// Asks the processor to start fetching an object a few places ahead in a loop over a crowd. A crowd's
/// objects lie far apart on the heap: each one the loop reaches is otherwise a wait on memory, and past a
/// few thousand stickmen they no longer stay in the cache between frames. Only a hint: nothing is read,
/// and a processor without the instruction skips it.
/// </summary>
internal static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int lines = 2)
    {
        if (!Sse.IsSupported || o is null)
            return;
        // The reference is the object's address; its fields follow the type pointer over the next lines.
        var at = (byte*)Unsafe.As<object, nint>(ref o);
        for (var line = 0; line < lines; line++)
            Sse.Prefetch0(at + 64 * line);
    }

    /// <summary>The same for an element of an array of structs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Element<T>(ref readonly T element)
    {
        if (Sse.IsSupported)
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.AsRef(in element)));
    }
}
