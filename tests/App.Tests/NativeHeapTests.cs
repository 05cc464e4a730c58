using System.Runtime.InteropServices;
using Skirmish.Platform.Desktop;

namespace Skirmish.App.Tests;

/// <summary>The window keeps the C heap's freed memory: on glibc every threshold is taken.</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void EveryThresholdIsTakenOnGlibc()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out _))
        {
            Assert.False(NativeHeap.KeepFreedMemory());
            return;
        }

        // mallopt refuses values it does not know (answering 0); a refused one would leave the default in place.
        Assert.True(NativeHeap.KeepFreedMemory());
        Assert.True(NativeHeap.KeepFreedMemory());
    }
}
