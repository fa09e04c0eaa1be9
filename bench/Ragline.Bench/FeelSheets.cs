using System.Globalization;
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ragline.Bench;

/// <summary>
/// Contact sheets of the feel cases: each case's script runs headless exactly as in the table, and every so often
/// the frame is drawn by the game's own draw pass into a hidden window's canvas, cropped around the stickman and
/// tiled, twelve to a sheet, into one PNG per case. Needs a display (e.g. xvfb-run).
/// </summary>
public static class FeelSheets
{
    /// <summary>The cases drawn and when: first capture (seconds into the script) and the time between captures.</summary>
    private static readonly (string name, float first, float every)[] Sheets =
    {
        ("stand", 0.5f, 0.4f),
        ("walk +z", 1.0f, 0.08f),
        ("stop", 3.3f, 0.08f),
        ("jump", 0.95f, 0.12f),
        ("wall jump", 0.3f, 0.15f),
        ("impulse +500", 0.95f, 0.2f),
        ("impulse -1000", 0.95f, 0.2f),
        ("punch", 0.55f, 0.1f),
        ("shot Torso", 0.95f, 0.15f),
        ("shot Head", 0.95f, 0.15f),
        ("crate blast", 0.95f, 0.15f),
        ("grenade", 0.95f, 0.15f),
        ("death plain", 0.95f, 0.2f),
        ("death mid-run", 2.9f, 0.2f),
        ("death by shot", 0.95f, 0.2f),
        ("death by blast", 0.95f, 0.2f),
        ("fall 10 dead floor", 0.8f, 0.12f),
        ("walk into", 1.5f, 0.25f),
    };

    private const int Columns = 4, Rows = 3, Tile = 360, CanvasW = 1280, CanvasH = 720;

    /// <summary>Half the visible height (units) of the sheet camera: a standing stickman fills about half a tile.</summary>
    private const float ViewHalfHeight = 2.4f;

    public static int Run(string dir, string? filter, string[] args)
    {
        if (!GameHost.HasDisplay())
        {
            Console.Error.WriteLine("contact sheets need a display: run under xvfb-run");
            return 1;
        }
        Directory.CreateDirectory(dir);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(CanvasW, CanvasH, "feel sheets");
        var canvas = Raylib.LoadRenderTexture(CanvasW, CanvasH);
        // the fonts are GPU textures: unloaded after the window closes they crash the process on its way out
        var fonts = FontSet.Load(null, withWindow: true);
        var graphics = new RaylibGraphics(fonts);
        try
        {
            var cases = Feel.Cases().ToDictionary(c => c.Name);
            foreach (var (name, first, every) in Sheets)
            {
                if (filter != null && !name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
                if (!cases.TryGetValue(name, out var c))
                {
                    Console.Error.WriteLine($"no case called '{name}'");
                    continue;
                }
                string path = Path.Combine(dir, "feel-" + name.Replace(' ', '-').Replace("+", "plus").Replace("/", "") + ".png");
                Draw(c, first, every, path, canvas, graphics);
                Console.WriteLine(path);
            }
        }
        finally
        {
            fonts.Dispose();
            Raylib.UnloadRenderTexture(canvas);
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Draw(Feel.Case c, float first, float every, string path, RenderTexture2D canvas, RaylibGraphics graphics)
    {
        var sheet = Raylib.GenImageColor(Columns * Tile, Rows * Tile, new RColor(20, 22, 28, 255));
        int taken = 0, frame = 0;
        int firstFrame = (int)MathF.Round(first / FeelArena.Dt), everyFrames = Math.Max(1, (int)MathF.Round(every / FeelArena.Dt));
        using (var arena = new FeelArena(1234, floor: c.Floor))
        {
            Ragline.Templates.GameSprites.RegisterAll();
            GameObject? camGo = null;
            arena.StepFrame = () =>
            {
                arena.Host.Step();
                frame++;
                if (taken >= Columns * Rows || frame < firstFrame || (frame - firstFrame) % everyFrames != 0) return;
                if (arena.Sticks.Count == 0) return;
                if (camGo == null)
                {
                    camGo = new GameObject("Sheet camera") { tag = "MainCamera" };
                    var cam = camGo.AddComponent<Camera>();
                    cam.orthographicSize = ViewHalfHeight;
                }
                var centre = Vector3.Zero;
                foreach (var s in arena.Sticks) centre += s.Torso.position;
                centre /= arena.Sticks.Count;
                camGo.transform.position = new Vector3(-10f, centre.Y, centre.Z);
                Capture(canvas, graphics, ref sheet, taken, F($"{frame * FeelArena.Dt:0.00} s"));
                taken++;
            };
            foreach (var _ in c.Script(arena)) { }
        }
        Raylib.ImageDrawText(ref sheet, c.Name, 8, 8, 20, new RColor(255, 255, 255, 255));
        Raylib.ExportImage(sheet, path);
        Raylib.UnloadImage(sheet);
    }

    private static void Capture(RenderTexture2D canvas, RaylibGraphics graphics, ref Image sheet, int index, string label)
    {
        RaylibGraphics.BeginCanvas(canvas);
        try
        {
            RenderPipeline.DrawFrame(graphics);
        }
        finally
        {
            graphics.EndCanvas();
        }
        var img = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.ImageFlipVertical(ref img);
        int col = index % Columns, row = index / Columns;
        // the middle square of the canvas, scaled to a tile
        var src = new Rectangle((CanvasW - CanvasH) / 2f, 0, CanvasH, CanvasH);
        var dst = new Rectangle(col * Tile, row * Tile, Tile, Tile);
        Raylib.ImageDraw(ref sheet, img, src, dst, new RColor(255, 255, 255, 255));
        Raylib.ImageDrawRectangleLines(ref sheet, dst, 1, new RColor(60, 60, 70, 255));
        Raylib.ImageDrawText(ref sheet, label, (int)dst.X + 6, (int)dst.Y + Tile - 22, 16, new RColor(230, 230, 230, 255));
        Raylib.UnloadImage(img);
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
