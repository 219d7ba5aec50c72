using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;
using Morvix.Testing;

namespace Morvix.Benchmarks;

/// <summary>
/// The headless per-frame cost of a screen of 1,000 widgets: a long scroll list of rows (an image,
/// a button and a label each), scrolled to the middle, with the pointer over a row.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiFrameBenchmarks
{
    private HeadlessHost host = null!;
    private UISystem ui = null!;
    private readonly DrawList list = new();
    private ScrollList scroll = null!;
    private Vector2 pointer;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ui = host.Engine.UI;
        var canvas = Canvas.Create(host.Engine.CurrentScene).Object;
        UIBuild.Panel(canvas, "Background", Color.White).Rect.StretchOverParent();
        scroll = UIBuild.ScrollList(canvas, "List", 450, 800, out var content, 4);
        scroll.Rect.StretchOverParent();
        for (var i = 0; i < 1000; i++)
        {
            var row = UIBuild.Panel(content, "Row" + i, i % 2 == 0 ? Color.White : new Color(235, 238, 245), 0, 40, 6);
            row.Object.AddBehaviour<Button>();
            var label = UIBuild.Label(row.Object, "Text", $"Row {i} · ৳ {i * 25}", 16);
            label.Rect.StretchOverParent();
            label.Ellipsis = true;
        }
        host.StepFrames(2);
        ui.Update();
        scroll.ScrollOffset = 20_000;
        pointer = new Vector2(200, 400);
        ui.PointerMove(pointer);
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Everything a frame does before the backend draws: engine step, layout, hit test, draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        host.StepFrames(1);
        ui.Update();
        ui.PointerMove(pointer);
        ui.BuildDrawList(list);
        return list.Count;
    }

    /// <summary>The screen at rest: nothing changed, so no canvas is laid out again.</summary>
    [Benchmark]
    public void Layout() => ui.Update();

    /// <summary>The whole layout pass, as after any change: the list scrolled by a pixel.</summary>
    [Benchmark]
    public void LayoutAfterChange()
    {
        scroll.ScrollOffset = scroll.ScrollOffset == 20_000 ? 20_001 : 20_000;
        ui.Update();
    }

    [Benchmark]
    public Graphic? HitTest() => ui.HitTest(pointer);

    [Benchmark]
    public int DrawListBuild()
    {
        ui.BuildDrawList(list);
        return list.Count;
    }
}
