using System.Diagnostics;
using System.Globalization;
using System.Text;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.App;

/// <summary>
/// Measures a running scene: simulation time per frame (frame start to the end of late update), the whole engine frame
/// (simulation plus draw submission), bytes allocated on the main thread, gen-0 collections and draw calls; in a window
/// also the full frame interval (with presenting and the frame-rate wait) as frame-time percentiles and fps.
/// </summary>
internal sealed class FrameProbe : IEngineSystem
{
    private readonly int warmup;
    private readonly int frames;
    private readonly IGraphicsDevice device;
    private readonly Func<bool>? playable;
    private bool started;
    private int loadingFrames;
    private readonly double[] simulationMs;
    private readonly double[] frameWorkMs;
    private readonly double[] intervalMs;
    private readonly long[] allocated;
    private readonly int[] drawCalls;
    private readonly int[] handOffs;
    private readonly int[] depthClears;
    private readonly int[] triangles;
    private readonly double[] presentMs;
    private readonly int[] collections;
    private int gen0FrameStart;
    private long frameStart;
    private long simulationEnd;
    private long allocStart;
    private long lastPresent;
    private int seen;
    private int gen0Start;
    private int gen0End;
    private TimeSpan processCpuStart, processCpuEnd, gcPauseStart, gcPauseEnd;
    private double mainCpuStartMs, mainCpuEndMs;
    private long measureStart, measureEnd;

    public FrameProbe(IGraphicsDevice device, int warmup, int frames, Func<bool>? playable = null)
    {
        this.device = device;
        this.playable = playable;
        this.warmup = warmup;
        this.frames = frames;
        simulationMs = new double[frames];
        frameWorkMs = new double[frames];
        intervalMs = new double[frames];
        allocated = new long[frames];
        drawCalls = new int[frames];
        handOffs = new int[frames];
        depthClears = new int[frames];
        triangles = new int[frames];
        presentMs = new double[frames];
        collections = new int[frames];
    }

    /// <summary>Warm-up and measured frames (loading frames come on top).</summary>
    public int TotalFrames => warmup + frames;

    /// <summary>True once every measured frame is in.</summary>
    public bool Done => seen >= TotalFrames;

    /// <summary>True when the coming frame is the last measured one.</summary>
    public bool LastFrameNext => started && seen == TotalFrames - 1;

    /// <summary>Allocation above which a frame counts as a hitch.</summary>
    public const long FrameAllocationLimit = 64 * 1024;

    /// <summary>Hooks the probe into a host: frame start event and a marker after late update.</summary>
    public void Attach(EngineHost host)
    {
        host.FrameBegin += _ =>
        {
            // Loading frames (the boot, building the world, setting up the fight) come before the warm-up: they are not play.
            if (!started)
            {
                // A scene that never becomes playable is measured as it is after a minute of frames.
                if (playable != null && !playable() && loadingFrames < 60 * 60) { loadingFrames++; return; }
                started = true;
            }
            if (seen == warmup)
            {
                gen0Start = GC.CollectionCount(0);
                processCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                mainCpuStartMs = ThreadCpu.CurrentMs();
                gcPauseStart = GC.GetTotalPauseDuration();
                measureStart = Stopwatch.GetTimestamp();
            }
            // Taken after the counters above, so their reading is not charged to the frame.
            gen0FrameStart = GC.CollectionCount(0);
            allocStart = GC.GetAllocatedBytesForCurrentThread();
            frameStart = Stopwatch.GetTimestamp();
        };
        host.AddSystem(EnginePhase.PostLate, this);
        host.AddSystem(EnginePhase.EndFrame, new EndMarker(this));
    }

    // Registered after the frame-end system, so it stamps the end of draw submission.
    private sealed class EndMarker(FrameProbe probe) : IEngineSystem
    {
        public void Run(EngineHost host) => probe.engineEnd = Stopwatch.GetTimestamp();
    }

    private long engineEnd;

    /// <summary>Marks the end of simulation (registered last at PostLate).</summary>
    public void Run(EngineHost host) => simulationEnd = Stopwatch.GetTimestamp();

    /// <summary>Called by the loop after the engine frame (and, in a window, after presenting).</summary>
    public void AfterFrame(bool presented)
    {
        if (!started) return;
        var end = Stopwatch.GetTimestamp();
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        var i = seen - warmup;
        if (i >= 0 && i < frames)
        {
            simulationMs[i] = Ms(simulationEnd - frameStart);
            frameWorkMs[i] = Ms(engineEnd - frameStart);
            allocated[i] = alloc;
            drawCalls[i] = device.LastFrame.DrawCalls;
            if (device is RaylibGraphics raylib)
            {
                handOffs[i] = raylib.HandOffsLastFrame;
                depthClears[i] = raylib.DepthClearsLastFrame;
            }
            triangles[i] = device.LastFrame.Triangles;
            intervalMs[i] = presented && lastPresent != 0 ? Ms(end - lastPresent) : double.NaN;
            // Presenting waits for the rasteriser to finish the frame (and, capped, for the frame rate).
            presentMs[i] = Ms(end - engineEnd);
            collections[i] = GC.CollectionCount(0) - gen0FrameStart;
            if (i == frames - 1)
            {
                gen0End = GC.CollectionCount(0);
                processCpuEnd = Process.GetCurrentProcess().TotalProcessorTime;
                mainCpuEndMs = ThreadCpu.CurrentMs();
                gcPauseEnd = GC.GetTotalPauseDuration();
                measureEnd = end;
            }
        }
        lastPresent = end;
        seen++;
    }

    public string Report(string scene, bool windowed)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"frame probe: scene={scene} mode={(windowed ? "window" : "headless")} loading={loadingFrames} warmup={warmup} frames={frames}");
        sb.AppendLine(inv, $"simulation ms/frame: median {Percentile(simulationMs, 50):F3} p99 {Percentile(simulationMs, 99):F3}");
        sb.AppendLine(inv, $"engine frame ms (simulation + draw submission): median {Percentile(frameWorkMs, 50):F3} p99 {Percentile(frameWorkMs, 99):F3}");
        var a = new double[frames];
        for (var i = 0; i < frames; i++) a[i] = allocated[i];
        var over = 0;
        foreach (var x in allocated) if (x > FrameAllocationLimit) over++;
        sb.AppendLine(inv, $"allocated bytes/frame: median {Percentile(a, 50):F0} mean {Mean(a):F1} max {Max(a):F0}; frames over {FrameAllocationLimit / 1024} KB: {over}");
        sb.AppendLine(inv, $"gen0 collections: {gen0End - gen0Start}");
        var d = new double[frames];
        for (var i = 0; i < frames; i++) d[i] = drawCalls[i];
        sb.AppendLine(inv, $"draw calls/frame: median {Percentile(d, 50):F0} max {Max(d):F0}");
        // A software rasteriser sets up every triangle on the submitting thread, so this is the window's main cost.
        for (var i = 0; i < frames; i++) d[i] = triangles[i];
        sb.AppendLine(inv, $"triangles/frame: median {Percentile(d, 50):F0} max {Max(d):F0}");
        if (windowed)
        {
            for (var i = 0; i < frames; i++) d[i] = handOffs[i];
            sb.AppendLine(inv, $"flushes to the rasteriser/frame: median {Percentile(d, 50):F0} max {Max(d):F0}");
            for (var i = 0; i < frames; i++) d[i] = depthClears[i];
            sb.AppendLine(inv, $"window depth clears/frame: mean {d.Average():F3} max {Max(d):F0}");
        }
        // The process figure includes the rasteriser's threads and the runtime's; the main thread runs the frame.
        var cpu = (processCpuEnd - processCpuStart).TotalMilliseconds;
        var main = mainCpuEndMs - mainCpuStartMs;
        var wall = Ms(measureEnd - measureStart);
        sb.AppendLine(inv, $"process CPU ms/frame: {cpu / frames:F2} (main thread {(main >= 0 ? main / frames : double.NaN):F2}, other threads {(main >= 0 ? (cpu - main) / frames : double.NaN):F2}); wall ms/frame {wall / frames:F2}");
        sb.AppendLine(inv, $"GC pause total ms: {(gcPauseEnd - gcPauseStart).TotalMilliseconds:F1} (whole run {GC.GetTotalPauseDuration().TotalMilliseconds:F1})");
        sb.AppendLine(inv, $"peak RSS MB: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0}");
        if (windowed)
        {
            var med = Percentile(intervalMs, 50);
            var p99 = Percentile(intervalMs, 99);
            sb.AppendLine(inv, $"frame time ms: median {med:F2} p99 {p99:F2}; fps median {1000.0 / med:F1}, 1st percentile {1000.0 / p99:F1}");
            AppendSlowFrames(sb);
        }
        return sb.ToString();
    }

    /// <summary>Frame intervals above this count as slow in the report (a 60 Hz frame plus some slack).</summary>
    public const double SlowFrameMs = 17.5;

    /// <summary>Upper bounds (ms) of the frame-time histogram's bins; the last bin takes the rest.</summary>
    internal static readonly double[] HistogramBounds = [16.8, 17.5, 20, 25, 33.4];

    // A histogram of the frame intervals and the slowest frames with what their time went to, so a tail can be told
    // apart: a periodic game event (high simulation), a collection, a hitch in submission, or the rasteriser's wait.
    private void AppendSlowFrames(StringBuilder sb)
    {
        var inv = CultureInfo.InvariantCulture;
        var bins = Histogram(intervalMs, HistogramBounds);
        sb.Append("frame time histogram ms:");
        for (var b = 0; b < bins.Length; b++)
        {
            var label = b < HistogramBounds.Length ? $"<={HistogramBounds[b].ToString("0.#", inv)}" : $">{HistogramBounds[^1].ToString("0.#", inv)}";
            sb.Append(inv, $" {label}:{bins[b]}");
        }
        sb.AppendLine();
        var slow = SlowestFrames(intervalMs, SlowFrameMs, 12);
        sb.Append(inv, $"slow frames (> {SlowFrameMs:F1} ms): {CountAbove(intervalMs, SlowFrameMs)}");
        sb.AppendLine(slow.Length == 0 ? "" : "; slowest (frame: interval = simulation + rest of engine + present, alloc bytes, gen0, triangles):");
        foreach (var i in slow)
        {
            sb.AppendLine(inv, $"  #{i}: {intervalMs[i]:F2} = {simulationMs[i]:F2} + {frameWorkMs[i] - simulationMs[i]:F2} + {presentMs[i]:F2}, {allocated[i]} B, {collections[i]}, {triangles[i]}");
        }
    }

    /// <summary>Counts of the values in each bin: value &lt;= bounds[0], ..., &lt;= bounds[^1], and above (NaN left out).</summary>
    internal static int[] Histogram(double[] values, double[] bounds)
    {
        var bins = new int[bounds.Length + 1];
        foreach (var v in values)
        {
            if (double.IsNaN(v)) continue;
            var b = 0;
            while (b < bounds.Length && v > bounds[b]) b++;
            bins[b]++;
        }
        return bins;
    }

    private static int CountAbove(double[] values, double limit)
    {
        var n = 0;
        foreach (var v in values) if (v > limit) n++;
        return n;
    }

    /// <summary>Indices of at most <paramref name="count"/> values above <paramref name="limit"/>, slowest first.</summary>
    internal static int[] SlowestFrames(double[] values, double limit, int count)
    {
        var list = new List<int>();
        for (var i = 0; i < values.Length; i++) if (values[i] > limit) list.Add(i);
        list.Sort((a, b) => values[b].CompareTo(values[a]));
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
        return list.ToArray();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal static double Percentile(double[] values, double p)
    {
        var list = new List<double>(values.Length);
        foreach (var v in values) if (!double.IsNaN(v)) list.Add(v);
        if (list.Count == 0) return double.NaN;
        list.Sort();
        var rank = (int)Math.Ceiling(p / 100.0 * list.Count) - 1;
        return list[Math.Clamp(rank, 0, list.Count - 1)];
    }

    private static double Mean(double[] v)
    {
        double s = 0;
        foreach (var x in v) s += x;
        return v.Length == 0 ? 0 : s / v.Length;
    }

    private static double Max(double[] v)
    {
        double m = 0;
        foreach (var x in v) m = Math.Max(m, x);
        return m;
    }

    /// <summary>CPU time of the calling thread (user + system), from /proc on Linux; -1 where that is not available.</summary>
    internal static class ThreadCpu
    {
        public static double CurrentMs()
        {
            try
            {
                // Fields after the parenthesised name: state is field 3, utime 14 and stime 15 (clock ticks).
                var text = File.ReadAllText("/proc/thread-self/stat");
                var close = text.LastIndexOf(')');
                var f = text[(close + 2)..].Split(' ');
                var ticks = long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
                return ticks * 1000.0 / ClockTicksPerSecond;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                return -1;
            }
        }

        // USER_HZ is 100 on every Linux the game runs on.
        private const double ClockTicksPerSecond = 100.0;
    }
}
