/*
 * Draws weather many times from a seeded generator and checks that clear sky and the effects share
 * the draws evenly and that no two effects play together. xUnit builds a new instance per case, so
 * the constructor and Dispose bracket each case with a reset of the static runtime.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Rendering;
using Ragline.UI;

namespace Ragline.Tests.Arena;

public sealed class WeatherSelectorTests : IDisposable
{
    private readonly HeadlessHost host;

    public WeatherSelectorTests()
    {
        Runtime.Reset();
        host = new HeadlessHost();
    }

    private static WeatherSelector Selector(int effects)
    {
        var go = new GameObject("Weather");
        var selector = go.AddComponent<WeatherSelector>();
        // Builds looping effects as children, so isPlaying reflects the selector's choice rather
        // than an effect that ran out.
        selector.Weather = Enumerable.Range(0, effects).Select(i =>
        {
            var ps = new GameObject("Effect " + i, go.transform).AddComponent<ParticleSystem>();
            ps.looping = true;
            ps.rateOverTime = 5f;
            ps.startLifetime = new ParticleSystem.MinMax(0.5f);
            return ps;
        }).ToArray();
        return selector;
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void Each_effect_and_clear_weather_come_up_equally_often(int effects, int seed)
    {
        GameRandom.Seed(seed);
        var selector = Selector(effects);
        host.Step();
        const int draws = 4000;
        // The extra last slot counts clear weather, which the selector reports as a negative
        // current; with 3 effects, -1 lands in counts[3].
        var counts = new int[effects + 1];
        for (int i = 0; i < draws; i++)
        {
            selector.SetRandomWeather();
            int playing = selector.Weather.Count(w => w.isPlaying);
            Assert.Equal(selector.current < 0 ? 0 : 1, playing);
            if (selector.current >= 0) Assert.True(selector.Weather[selector.current].isPlaying);
            counts[selector.current < 0 ? effects : selector.current]++;
        }
        // With 3 effects each of the 4 outcomes is due 0.25 of the draws, so a share from 0.22 to
        // 0.28 passes.
        double expected = 1.0 / (effects + 1);
        foreach (int c in counts) Assert.InRange(c / (double)draws, expected - 0.03, expected + 0.03);
    }

    [Fact]
    public void The_session_call_picks_the_weather_too()
    {
        GameRandom.Seed(5);
        var selector = Selector(3);
        host.Step();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            selector.RandomWeather();
            seen.Add(selector.current);
        }
        Assert.Equal(new[] { -1, 0, 1, 2 }, seen.Order());
    }

    public void Dispose()
    {
        host.Dispose();
        Runtime.Reset();
    }
}
