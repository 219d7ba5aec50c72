using System.Diagnostics;
using System.Globalization;

namespace Morvix.Benchmarks;

/// <summary>
/// Time and bytes allocated on the frame thread for each frame of a 30-coin reward animation once the coin
/// pool exists, grouped by kind of frame: the call that starts it, its first frame (coins launched), the
/// frames of coins in flight before any text is written, the frames of the count-ups up to the final
/// text, and the frames after it until the layer hides. A text change is a new text on the balance label.
/// Run: dotnet run -c Release --project bench/Morvix.Benchmarks -- coin-frames [ANIMATIONS]
/// </summary>
public static class CoinFrameProfile
{
    public const string Command = "coin-frames";

    private const int WarmUpAnimations = 10;
    private static readonly string[] Kinds = ["call", "start frame", "flight frames", "count-up frames", "after frames"];

    public static int Run(string[] args)
    {
        var animations = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        RaisePriority();
        using var rig = new CoinAnimationRig();
        for (var i = 0; i < WarmUpAnimations; i++) rig.PlayToEnd();

        var figures = Kinds.Select(_ => new Figures()).ToArray();
        var wholeAnimation = new Figures();
        for (var i = 0; i < animations; i++) MeasureOne(rig, figures, wholeAnimation);

        Console.WriteLine($"{animations} animations of 30 coins, pool existing; load average {LoadAverage()}");
        Console.WriteLine($"{"kind",-16} {"frames",7} {"mean µs",8} {"median µs",9} {"max µs",8} {"mean B",8} {"max B",8} {"texts/frame",11}");
        for (var k = 0; k < Kinds.Length; k++) figures[k].Print(Kinds[k]);
        wholeAnimation.Print("first..final");
        return 0;
    }

    private static void MeasureOne(CoinAnimationRig rig, Figures[] figures, Figures wholeAnimation)
    {
        var before = rig.Game.Syncbalance;
        figures[0].Add(Measure(rig.Start, rig));
        var counting = false;
        for (var frame = 0; rig.Game.Syncbalance == before; frame++)
        {
            if (frame > 300) throw new InvalidOperationException("The animation did not reach its final text.");
            var sample = Measure(rig.Frame, rig);
            // The first frame launches the coins; the first text change ends the frames of coins only in flight.
            counting |= sample.TextChanges > 0;
            figures[frame == 0 ? 1 : counting ? 3 : 2].Add(sample);
            wholeAnimation.Add(sample);
        }
        rig.CheckPlayed();
        while (rig.Manager.CoinParent!.Object.ActiveSelf) figures[4].Add(Measure(rig.Frame, rig));
    }

    private static Sample Measure(Action step, CoinAnimationRig rig)
    {
        var text = rig.Text.Text;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        step();
        var elapsed = Stopwatch.GetElapsedTime(start);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Sample(elapsed, bytes, ReferenceEquals(text, rig.Text.Text) ? 0 : 1);
    }

    private readonly record struct Sample(TimeSpan Elapsed, long Bytes, int TextChanges);

    // As the benchmark runner does, so that on a busy machine the frames are timed rather than the waits for a CPU.
    private static void RaisePriority()
    {
        try
        {
            Process.GetCurrentProcess().PriorityClass = ProcessPriorityClass.High;
            Thread.CurrentThread.Priority = ThreadPriority.Highest;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            Console.WriteLine("priority not raised: " + e.Message);
        }
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private sealed class Figures
    {
        private readonly List<double> micros = [];
        private int count;
        private double totalMicros, maxMicros;
        private long totalBytes, maxBytes;
        private int textChanges;

        public void Add(Sample sample)
        {
            count++;
            micros.Add(sample.Elapsed.TotalMicroseconds);
            totalMicros += sample.Elapsed.TotalMicroseconds;
            maxMicros = Math.Max(maxMicros, sample.Elapsed.TotalMicroseconds);
            totalBytes += sample.Bytes;
            maxBytes = Math.Max(maxBytes, sample.Bytes);
            textChanges += sample.TextChanges;
        }

        public void Print(string kind)
        {
            var n = Math.Max(1, count);
            micros.Sort();
            var median = micros.Count == 0 ? 0 : micros[micros.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind,-16} {count,7} {totalMicros / n,8:F1} {median,9:F1} {maxMicros,8:F1} {(double)totalBytes / n,8:F0} {maxBytes,8} {(double)textChanges / n,11:F2}"));
        }
    }
}
