/*
 * Times one formatting call per benchmark: some pass a constant, the others step a field inside
 * the argument, so that small arithmetic is timed too. The string is returned so the JIT cannot
 * drop the work.
 */
using BenchmarkDotNet.Attributes;
using Lumen.Game.Text;

namespace Lumen.Bench;

/// <summary>The text forms that labels use every frame: the same value again (the usual case) and a new value.</summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    double _money = 1234567.89;
    double _cents = 12.34;
    float _seconds = 119.5f;
    int _level = 1;
    PrefixedText _coins = new("$");

    [Benchmark] public string ScoreShow3_same_value() => NumberText.ScoreShow3(1234567.89);
    [Benchmark] public string ScoreShow3_new_value() => NumberText.ScoreShow3(_money += 1);
    /// <summary>
    /// The old value is tested before the step, so the argument peaks just above 999 and then
    /// restarts at 12.34, staying below 1000.
    /// </summary>
    [Benchmark] public string ScoreShow3_new_value_below_1000() => NumberText.ScoreShow3(_cents = _cents >= 999 ? 12.34 : _cents + 0.01);
    [Benchmark] public string ScoreShow1_new_value() => NumberText.ScoreShow1(_level++);
    [Benchmark] public string ScoreShow2() => NumberText.ScoreShow2(4500f);
    [Benchmark] public string Plain() => NumberText.Plain(1.05f);
    [Benchmark] public string Fixed1_new_value() => NumberText.Fixed1(_cents += 0.01);
    [Benchmark] public string General_new_value() => NumberText.General(_money += 0.01);
    [Benchmark] public string Integer_new_value() => NumberText.Integer(_level++);
    /// <summary>
    /// Counts down from 119.5; one slightly negative value is formatted before the next call
    /// restarts it.
    /// </summary>
    [Benchmark] public string MinutesSeconds_new_value() => TimeText.MinutesSeconds(_seconds = _seconds < 0 ? 119.5f : _seconds - 0.016f);
    [Benchmark] public string MoneyLabel_same_value() => _coins.ScoreShow3(1234.5);
    [Benchmark] public string MoneyLabel_new_value() => _coins.ScoreShow3(_cents = _cents >= 999 ? 12.34 : _cents + 1);
}
