using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Bench.Ui;

/// <summary>
/// A frame with a menu of buttons in a scroll list beside a scene of plain objects, a finger dragging over
/// the list: layout, draw order, hit tests and pointer routing, and the immediate-mode scan.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private ScriptedInput _input = null!;
    private int _frame;

    [Params(50, 500)]
    public int Buttons { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        _input = ScriptedInput.Install();
        for (var i = 0; i < 2000; i++)
        {
            _ = new GameObject("Prop");
        }

        var canvas = UiBuilder.CreateCanvas("Menu");
        var list = UiBuilder.CreateScrollList(canvas.Transform, "List");
        list.GetComponent<UiRect>()!.Stretch(40, 40, 40, 40);
        for (var i = 0; i < Buttons; i++)
        {
            UiBuilder.CreateButton(list.Content!.Transform, "Row" + i, "Row " + i).GetComponent<UiRect>()!.SizeDelta = new Vector2(0, 48);
        }

        _input.TouchDown(0, new Vector2(640, 360));
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _input.TouchMove(0, new Vector2(640, 360 + ((_frame++ % 20) - 10)));
        _host.Engine.Frame(1f / 60f);
    }
}
