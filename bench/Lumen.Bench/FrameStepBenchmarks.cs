using BenchmarkDotNet.Attributes;
using Lumen.Game.Screens;

namespace Lumen.Bench;

/// <summary>The frame step of the main screen: steady play, and a frame where the money label changes.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmarks
{
    MainScreen _steady = null!;
    MainScreen _changing = null!;

    [GlobalSetup]
    public void Setup()
    {
        _steady = BenchScene.Create();
        _changing = BenchScene.Create();
    }

    /// <summary>Nothing changes: charge 0, labels already showing their text.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _steady.Host.Frame(1f / 60f);

    int _amount;

    /// <summary>A new amount every frame ("$1" .. "$900"), so the money label gets a new text every frame.</summary>
    [Benchmark]
    public void MoneyLabelChanges()
    {
        _amount = _amount % 900 + 1;
        _changing.Controller.money = _amount;
        _changing.Host.Frame(1f / 60f);
    }
}
