/*
 * Setup builds one object with a view and a RemoteCallTarget, then the benchmark invokes Fire on
 * it by name with prebuilt arguments, keeping construction out of the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Bench.Network;

/// <summary>Delivering one received remote call to its handler: found by name, arguments checked, the compiled binding run.</summary>
[MemoryDiagnoser]
public class RemoteCallBenchmarks
{
    /// <summary>
    /// Order and types must match Fire's first four parameters; the message info travels
    /// separately.
    /// </summary>
    private readonly object?[] _shot = [2, 0.1f, new Vector3(1, 2, 3), Quaternion.Identity];
    private HeadlessHost? _host;
    private NetView? _view;
    private NetMessageInfo _info;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        using var current = _host.Engine.MakeCurrent();
        var go = new GameObject("Soldier");
        _view = go.AddComponent<NetView>();
        _view.Client = new RoomClient();
        _view.ViewId = 1001;
        go.AddComponent<RemoteCallTarget>();
        // Fire counts a shot only when info.View is non-null, hence the view here.
        _info = new NetMessageInfo(null, 0, _view);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public bool DeliverShot() => RemoteCallInvoker.Invoke(_view!, "Fire", _shot, _info);
}
