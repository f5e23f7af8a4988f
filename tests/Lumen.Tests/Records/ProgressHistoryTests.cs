using Lumen.Game.Records;
using Lumen.Game.Services;
using Lumen.Tests.Support;

namespace Lumen.Tests.Records;

/// <summary>The record over the time played: a sample a minute, bounded, older samples thinned, kept in stats.json.</summary>
public sealed class ProgressHistoryTests
{
    [Fact]
    public void A_sample_a_minute_at_most_and_once_full_the_older_half_thinned()
    {
        var h = new ProgressHistory();
        for (int second = 0; second <= 10 * 3600; second++) h.Observe(new ProgressSample(second, second * 2.5, 1 + second / 600, second / 3));
        var s = h.Samples;
        Assert.InRange(s.Count, ProgressHistory.MaxSamples / 2, ProgressHistory.MaxSamples);
        Assert.Equal(0, s[0].Seconds); // from the first minute of play
        Assert.InRange(s[^1].Seconds, 10 * 3600 - 60, 10 * 3600);
        for (int i = 1; i < s.Count; i++) Assert.True(s[i].Seconds >= s[i - 1].Seconds + ProgressHistory.SampleSeconds);
        // The last stretch is still a sample a minute; the oldest are far apart.
        Assert.Equal(ProgressHistory.SampleSeconds, s[^1].Seconds - s[^2].Seconds);
        Assert.True(s[1].Seconds - s[0].Seconds > 10 * ProgressHistory.SampleSeconds);
    }

    [Fact]
    public void The_stored_line_is_every_sample_written_out_in_order_through_every_thinning()
    {
        // The plain rule, written here again: each sample's four values in the invariant round-trip form.
        static string Plain(IEnumerable<ProgressSample> samples) => string.Join(';', samples.Select(s =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s.Seconds:R},{s.Earned:R},{s.Level},{s.Taps}")));

        var h = new ProgressHistory();
        var rng = new Random(5);
        double seconds = 0, earned = 0;
        // What a store was given at each save: the line's characters as they were then must stay so.
        var saved = new List<(ReadOnlyMemory<char> Held, string Then)>();
        for (int step = 0; step < 1000; step++)
        {
            seconds += 60 + rng.NextDouble() * (step % 7 == 0 ? 1e6 : 1);
            earned += step % 11 == 0 ? rng.NextDouble() * 1e300 : rng.NextDouble() / 3;
            h.Observe(new ProgressSample(seconds, earned, long.MaxValue - step, step * 1_000_003L));
            string line = h.ToText();
            Assert.Equal(Plain(h.Samples), line);
            Assert.Equal(line, h.Line.ToString());
            if (step % 13 == 0) saved.Add((h.Line, line));
            if (step % 97 != 0) continue;
            var fresh = new ProgressHistory();
            fresh.Load(line);
            Assert.Equal(h.Samples, fresh.Samples);
            Assert.Equal(line, fresh.ToText());
        }
        h.Load("60,1,1,1");
        foreach (var (held, then) in saved) Assert.Equal(then, held.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("nonsense")]
    [InlineData("60,10,1,5;30,20,1,6")] // back in time: what came before is kept
    [InlineData("60,10,1,5;120,-1,1,6")]
    [InlineData("60,10,1,5;120,NaN,1,6")]
    public void A_stored_line_reads_as_far_as_it_is_sound(string text)
    {
        var h = new ProgressHistory();
        h.Load(text);
        Assert.True(h.Samples.Count <= 1);
        if (text.StartsWith("60,")) Assert.Equal(new ProgressSample(60, 10, 1, 5), Assert.Single(h.Samples));
    }

    [Fact]
    public void Play_adds_samples_that_are_saved_in_the_statistics_and_read_again_by_a_fresh_game()
    {
        var stats = RecordsStores.AllMilestonesReached();
        var fx = new GameFixture(statistics: stats);
        fx.Frames(1);
        for (int minute = 0; minute < 4; minute++)
        {
            fx.Host.Click(fx.Screen.TapArea);
            fx.Run(60);
        }
        fx.Screen.Statistics.Save();
        var seen = fx.Screen.Statistics.History.Samples;
        Assert.InRange(seen.Count, 4, 5);
        Assert.Equal(4, seen[^1].Taps);
        Assert.Contains(ProgressHistory.Key, stats.KeysInWriteOrder);

        // A game started on the same statistics sees the same samples, as an independent reader of the store.
        var again = new GameFixture(statistics: stats);
        again.Frames(1);
        Assert.Equal(seen.Take(seen.Count), again.Screen.Statistics.History.Samples.Take(seen.Count));
    }
}
