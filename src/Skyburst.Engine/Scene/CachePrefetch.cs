using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Skyburst.Engine.Scene;

/// <summary>
/// Asks the processor to start loading objects a few steps ahead of a pass over a list of components.
/// </summary>
/// <remarks>
/// The per-tick passes (frame and physics hooks, bodies, triggers) walk thousands of small objects scattered over the
/// heap, one pointer at a time: with many objects they wait on memory more than they compute. While one component is
/// handled, the component <see cref="ComponentAhead"/> steps on is asked for, and the object of the one
/// <see cref="ObjectAhead"/> steps on (its reference is read from a component asked for some steps before), so the
/// loads overlap instead of following one another.
/// A prefetch is only a hint: it never faults, whatever the address, and an object the collector moves meanwhile is
/// simply read from its new place when it is used; nothing is kept of the address. Where the processor has no such
/// instruction, this does nothing.
/// </remarks>
internal static class CachePrefetch
{
    public const int ComponentAhead = 16;
    public const int ObjectAhead = 8;

    /// <summary>While entry <paramref name="i"/> of a pass is handled, starts loading the entries a few steps on.</summary>
    /// <remarks>
    /// <paramref name="items"/> may be the list's storage as the pass began: hooks may append to the list (and so move
    /// it) meanwhile, but the entries already there stay the same, and a hint read from an old copy is harmless.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Ahead<T>(ReadOnlySpan<T> items, int i) where T : Component
    {
        if (!Sse.IsSupported) return;
        var far = i + ComponentAhead;
        if ((uint)far < (uint)items.Length) Lines(items[far]);
        var near = i + ObjectAhead;
        if ((uint)near < (uint)items.Length) Lines(items[near].Owner);
    }

    /// <summary>The first two cache lines of an object: its header and the fields the passes read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Lines(object? o)
    {
        if (o is null) return;
        var p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }
}
