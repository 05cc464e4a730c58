/*
 * Binds a component's non-public hook to a delegate and calls it directly, outside the engine's
 * frame loop, counting just the current thread's allocations.
 */
using System.Reflection;
using Skirmish.Platform;

namespace Skirmish.Game.Tests;

/// <summary>Heap bytes a component's per-frame hook allocates per call, measured on its own after a warm-up.</summary>
internal static class HookAllocations
{
    public static long PerCall(Behaviour component, string hook = "OnFrame", int calls = 60)
    {
        var method = component.GetType().GetMethod(hook, BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new ArgumentException($"{component.GetType().Name} has no {hook}", nameof(hook));
        // A delegate call allocates nothing itself, unlike a reflective Invoke, which could spoil
        // the figure.
        var run = method.CreateDelegate<Action>(component);
        for (var i = 0; i < calls; i++)
        {
            run();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++)
        {
            run();
        }

        // Integer division rounds down: with 60 calls, a total under 60 bytes reports 0.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / calls;
    }
}
