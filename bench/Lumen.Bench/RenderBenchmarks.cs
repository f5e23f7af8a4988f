using BenchmarkDotNet.Attributes;
using Lumen.Game.Screens;
using Lumen.Render;
using SkiaSharp;

namespace Lumen.Bench;

/// <summary>
/// A frame drawn by <see cref="SceneRenderer.Render"/> into a 540 × 960 raster surface, redrawn whether or not the
/// scene changed: a still screen, the level-up burst and a modal panel with its scrim.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    MainScreen _still = null!, _burst = null!, _panel = null!;
    SceneRenderer _renderer = null!;
    SKSurface _surface = null!;

    [GlobalSetup]
    public void Setup()
    {
        _renderer = new SceneRenderer();
        _surface = SKSurface.Create(new SKImageInfo(540, 960, SKColorType.Bgra8888, SKAlphaType.Premul));
        _still = BenchScene.Create();
        _burst = BenchScene.Create();
        _panel = BenchScene.Create();
        _panel.Controller.settingsbutton();
        _panel.Host.Frame(1f / 60f);
        // Warm every cache (text runs, sprites, layers) the way a running game has.
        for (int i = 0; i < 30; i++)
        {
            Draw(_still);
            Draw(_panel);
            BurstFrame();
        }
    }

    void Draw(MainScreen s)
    {
        _renderer.Render(_surface.Canvas, s.Host, 540, 960);
        _surface.Canvas.Flush();
    }

    /// <summary>The burst plays from its start again whenever it ends, so every frame is mid-burst.</summary>
    void BurstFrame()
    {
        var fx = _burst.Particles.Get<Lumen.Game.Platform.ParticleEffect>()!;
        if (!fx.IsPlaying) fx.Play();
        _burst.Host.Frame(1f / 60f);
        Draw(_burst);
    }

    [Benchmark(Baseline = true)] public void StillScreen() => Draw(_still);
    [Benchmark] public void LevelUpBurst() => BurstFrame();
    [Benchmark] public void SettingsPanelOpen() => Draw(_panel);

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        _renderer.Dispose();
    }
}
