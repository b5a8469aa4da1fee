using BenchmarkDotNet.Attributes;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Tables;

namespace Vanebow.Benchmarks;

/// <summary>Cost of reading all twelve shipped tables, as the game does once at start.</summary>
[MemoryDiagnoser]
public class TableLoadBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
    }

    [IterationSetup]
    public void FreshWorld()
    {
        GameHost.ResetEngine();
        Preferences.UseMemory();
        DataManager.ForgetInstance();
    }

    [Benchmark]
    public bool LoadTwelveTables()
    {
        DataManager data = new GameObject("DataManager").AddComponent<DataManager>();
        data.Load();
        return data.IsLoaded;
    }
}
