using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>
/// Where the frame goes, per phase, switched on with SKIRMISH_FRAME_PROFILE=1. Software GL queues drawing and does
/// it later, so each phase ends with a glFinish: the figures then include the GPU work the phase issued. That
/// stall makes a profiled run slower than a plain one; compare phases, not totals, with the figure a plain run prints.
/// </summary>
internal static partial class FrameProfiler
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("SKIRMISH_FRAME_PROFILE") == "1";

    private static readonly Dictionary<string, (double Total, long Bytes)> s_phases = new();
    private static readonly List<string> s_order = new();
    private static long s_last;
    private static long s_lastBytes;
    private static long s_allocatedAtStart = -1;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    /// <summary>Starts timing from now (the frame's start).</summary>
    public static void Begin()
    {
        if (Enabled)
        {
            s_last = Stopwatch.GetTimestamp();
            s_lastBytes = GC.GetAllocatedBytesForCurrentThread();
            if (s_allocatedAtStart < 0)
            {
                s_allocatedAtStart = GC.GetTotalAllocatedBytes();
            }
        }
    }

    /// <summary>Charges the time since the last mark, the GPU work queued since then included, to <paramref name="phase"/>.</summary>
    public static void Mark(string phase, bool finishGpu = true)
    {
        if (!Enabled)
        {
            return;
        }

        if (finishGpu)
        {
            Rlgl.DrawRenderBatchActive();
            GlFinish();
        }

        var now = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(s_last, now).TotalMilliseconds;
        s_last = now;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (!s_phases.TryGetValue(phase, out var v))
        {
            s_order.Add(phase);
        }

        s_phases[phase] = (v.Total + ms, v.Bytes + bytes - s_lastBytes);
        s_lastBytes = bytes;
    }

    /// <summary>The mean time of each phase per frame, in the order phases first ran.</summary>
    public static string Report(long frames)
    {
        var sb = new StringBuilder("Frame profile (ms and managed KiB allocated per frame):");
        var sum = 0.0;
        foreach (var name in s_order)
        {
            var (total, bytes) = s_phases[name];
            var per = total / Math.Max(frames, 1);
            sum += per;
            sb.Append(CultureInfo.InvariantCulture, $" {name} {per:0.00} ({bytes / 1024.0 / Math.Max(frames, 1):0.0} KiB);");
        }

        sb.Append(CultureInfo.InvariantCulture, $" total {sum:0.00}");
        var allocated = GC.GetTotalAllocatedBytes() - Math.Max(s_allocatedAtStart, 0);
        sb.Append(CultureInfo.InvariantCulture, $"; managed allocation {allocated / (double)Math.Max(frames, 1) / 1024.0:0.0} KiB per frame");
        return sb.ToString();
    }
}
