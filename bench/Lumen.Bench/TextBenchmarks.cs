using BenchmarkDotNet.Attributes;
using Lumen.Game.Text;

namespace Lumen.Bench;

/// <summary>The text forms that labels use every frame.</summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    double _money = 1234567.89;
    float _seconds = 119.5f;

    [Benchmark] public string ScoreShow3_same_value() => NumberText.ScoreShow3(_money);
    [Benchmark] public string ScoreShow3_new_value() => NumberText.ScoreShow3(_money += 1);
    [Benchmark] public string ScoreShow2() => NumberText.ScoreShow2(4500f);
    [Benchmark] public string Plain() => NumberText.Plain(1.05f);
    [Benchmark] public string MinutesSeconds_new_value() => TimeText.MinutesSeconds(_seconds -= 0.016f);
}
