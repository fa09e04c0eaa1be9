using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Raylib_cs;
using EColor = Ragline.Engine.Rendering.Color;

namespace Ragline.Engine.Tests.Hosting;

/// <summary>Opens one real (hidden) window and checks what reaches the pixels. Runs under Xvfb in CI.</summary>
[Collection(Ragline.Tests.Shared.ProcessWide.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-window-" + Guid.NewGuid().ToString("N"));

    private readonly Ragline.Tests.Shared.WindowLock windowLock = Ragline.Tests.Shared.WindowLock.Take();

    public WindowTests() => Runtime.Reset();

    public void Dispose()
    {
        windowLock.Dispose();
        RenderPipeline.DrawOverlay = null;
        Runtime.Reset();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private static Raylib_cs.Color Pixel(Image img, int x, int y) => Raylib.GetImageColor(img, x, y);

    [DisplayFact]
    public void A_frame_drawn_in_a_window_reaches_the_screenshot()
    {
        var host = new GameHost(new GameHostOptions { Hidden = true, Audio = false, VSync = false });
        host.Open();
        try
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.backgroundColor = new EColor(0f, 0f, 1f);
            var sprite = new GameObject("block", new Vector3(0f, 0f, 0f)).AddComponent<SpriteRenderer>();
            sprite.sprite = "square";
            sprite.size = new Vector2(4f, 4f);
            sprite.color = new EColor(1f, 1f, 0f);
            // a 40 % red square over the background: the canvas must stay opaque
            var glass = new GameObject("glass", new Vector3(0f, 0f, 10f)).AddComponent<SpriteRenderer>();
            glass.sprite = "square";
            glass.size = new Vector2(2f, 2f);
            glass.color = new EColor(1f, 0f, 0f, 0.4f);
            var green = new Color32(0, 255, 0);
            RenderPipeline.DrawOverlay = g =>
            {
                g.Text("Fight! ∞", new Vector2(20, 20), 48, new Color32(255, 255, 255));
                // both windings of each shape, drawn last so nothing else flushes them
                g.Triangle(new Vector2(1000, 600), new Vector2(1060, 700), new Vector2(940, 700), green);
                g.Triangle(new Vector2(1100, 600), new Vector2(1040, 700), new Vector2(1160, 700), green);
                g.Polygon([new Vector2(900, 100), new Vector2(960, 100), new Vector2(960, 160), new Vector2(900, 160)], green);
                g.Polygon([new Vector2(1000, 100), new Vector2(1000, 160), new Vector2(1060, 160), new Vector2(1060, 100)], green);
            };

            string png = Path.Combine(dir, "sub", "frame.png");
            string jpg = Path.Combine(dir, "frame.jpg");
            host.RunFrame();
            host.RequestScreenshot(png);
            ScreenCapture.CaptureScreenshot(jpg);
            host.RunFrame();
            Assert.Equal([png, jpg], host.SavedScreenshots);

            var jpgHead = File.ReadAllBytes(jpg).Take(2).ToArray();
            Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpgHead);

            var img = Raylib.LoadImage(png);
            try
            {
                Assert.Equal(1280, img.Width);
                Assert.Equal(720, img.Height);
                // the canvas is not upside down: the yellow block is centred, the background fills the corners
                var centre = Pixel(img, 640, 360);
                Assert.Equal((255, 255, 0), (centre.R, centre.G, centre.B));
                var corner = Pixel(img, 1270, 710);
                Assert.Equal((0, 0, 255, 255), (corner.R, corner.G, corner.B, corner.A));
                // 40 % red over blue, at z = +10 (left of centre): blended colour, full alpha
                var glassPx = Pixel(img, 640 - 480, 360);
                Assert.Equal(255, glassPx.A);
                Assert.InRange(glassPx.R, 95, 110);
                Assert.InRange(glassPx.B, 145, 160);
                foreach (var (x, y) in new[] { (1000, 680), (1100, 680), (930, 130), (1030, 130) })
                {
                    var p = Pixel(img, x, y);
                    Assert.True((p.R, p.G, p.B) == (0, 255, 0), $"shape at ({x}, {y}) missing: {p.R},{p.G},{p.B}");
                }
                // the overlay text left white pixels in its corner
                int white = 0;
                for (int y = 20; y < 80; y++)
                {
                    for (int x = 20; x < 300; x++)
                    {
                        var p = Pixel(img, x, y);
                        if (p.R > 200 && p.G > 200 && p.B > 200) white++;
                    }
                }
                Assert.True(white > 300, $"only {white} text pixels");
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            host.Close();
        }
    }

    [DisplayFact]
    public void Full_screen_takes_the_monitor_and_gives_the_window_back()
    {
        var host = new GameHost(new GameHostOptions { Hidden = true, Audio = false, VSync = false, WindowWidth = 800, WindowHeight = 450 });
        host.Open();
        try
        {
            host.RunFrame();
            Assert.Equal(0.625f, host.Letterbox.scale, 4);
            int mw = Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), mh = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());

            host.ToggleFullscreen();
            host.RunFrame();
            host.RunFrame();
            Assert.Equal((mw, mh), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.Equal(Letterbox.Fit(mw, mh), host.Letterbox);

            host.ToggleFullscreen();
            host.RunFrame();
            host.RunFrame();
            Assert.Equal((800, 450), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
        finally
        {
            host.Close();
            Screen.fullScreen = false;
        }
    }
    [DisplayFact]
    public void A_window_without_sound_counts_as_unheard_unless_its_mix_is_recorded()
    {
        // no device and no recording: the music would otherwise synthesise loops nobody hears, and every play
        // request would be kept for the whole session
        foreach (var (record, unheard) in new[] { (false, true), (true, false) })
        {
            string? wav = record ? Path.Combine(dir, "mix.wav") : null;
            var host = new GameHost(new GameHostOptions { Hidden = true, Audio = false, VSync = false, AudioRecordPath = wav });
            host.Open();
            try
            {
                Assert.True(Ragline.Engine.Audio.AudioDevice.unheard == unheard, $"recorded {record}: unheard {Ragline.Engine.Audio.AudioDevice.unheard}");
            }
            finally
            {
                host.Close();
            }
        }
    }

    [DisplayFact]
    public void The_window_font_draws_every_letter_of_the_string_tables()
    {
        // a letter the font did not load is drawn as "?", so a word of it measures like a word of question marks
        var previous = Strings.Use(StringTable.FromFiles([
            ("en", """{"language":"English","strings":{"a":"Play"}}"""),
            ("ru", """{"language":"Русский","strings":{"a":"ЖЖЖЖ"}}"""),
        ]));
        var host = new GameHost(new GameHostOptions { Hidden = true, Audio = false, VSync = false });
        host.Open();
        try
        {
            var fonts = ((RaylibGraphics)UIText.measureGraphics!).Fonts;
            if (fonts.IsBuiltIn) return; // no TTF on this machine: the built-in font has no such letters at all
            float unknown = fonts.Measure("????", 48f).X;
            foreach (string word in new[] { "ЖЖЖЖ", "РРРР" })
                Assert.True(MathF.Abs(fonts.Measure(word, 48f).X - unknown) > 1f, $"{word} measures like ????");
        }
        finally
        {
            host.Close();
            Strings.Use(previous);
        }
    }

    // resizing a real window under a bare X server made the next window of the test process crash it now and then,
    // so the rule that holds the minimum is checked on its own
    [Theory]
    [InlineData(300, 200, 640, 360)]
    [InlineData(1000, 200, 1000, 360)]
    [InlineData(300, 700, 640, 700)]
    [InlineData(639, 360, 640, 360)]
    public void A_window_smaller_than_the_minimum_is_set_back_side_by_side(int w, int h, int expectW, int expectH)
    {
        Assert.Equal((expectW, expectH), GameHost.MinimumSizeFor(w, h));
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(700, 400)]
    [InlineData(1920, 1080)]
    public void A_window_at_or_above_the_minimum_is_left_alone(int w, int h)
    {
        Assert.Null(GameHost.MinimumSizeFor(w, h));
    }
}
