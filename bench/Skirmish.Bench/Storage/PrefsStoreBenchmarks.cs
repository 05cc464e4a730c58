using BenchmarkDotNet.Attributes;
using Skirmish.Platform.Storage;

namespace Skirmish.Bench.Storage;

/// <summary>
/// The store's hot paths: a cached read (the HUD reads the coin balance every frame) and a write that reaches the
/// file (each one a real SQLite upsert; the value alternates so the unchanged-value shortcut never applies).
/// </summary>
[MemoryDiagnoser]
public class PrefsStoreBenchmarks
{
    private string _folder = string.Empty;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("skirmish-bench-").FullName;
        PrefsStore.Open(Path.Combine(_folder, PrefsStore.FileName));
        for (var i = 0; i < 50; i++)
        {
            PrefsStore.SetInt($"vekt.settings.key{i}", i);
        }

        PrefsStore.SetInt("CoinsEarned", 1000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PrefsStore.Close();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int CachedGetInt() => PrefsStore.GetInt("CoinsEarned");

    [Benchmark]
    public void SetInt() => PrefsStore.SetInt("CoinsEarned", ++_next);

    [Benchmark]
    public void SetIntUnchanged() => PrefsStore.SetInt("LevelInfo", 3);

    /// <summary>Ten writes as one group: one commit instead of ten.</summary>
    [Benchmark(OperationsPerInvoke = 10)]
    public void SetIntTenInOneTransaction()
    {
        using var transaction = PrefsStore.BeginTransaction();
        for (var i = 0; i < 10; i++)
        {
            PrefsStore.SetInt("CoinsEarned", ++_next);
        }

        transaction.Commit();
    }
}
