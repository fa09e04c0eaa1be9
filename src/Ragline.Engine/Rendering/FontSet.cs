using System.Diagnostics;
using System.Numerics;
using System.Text;
using Ragline.Engine.Core;
using Raylib_cs;

namespace Ragline.Engine.Rendering;

/// <summary>
/// The game's text face, read from a TTF and rasterised at a few pixel sizes with the glyphs the game uses: printable
/// ASCII, the symbols the code draws itself (<see cref="ExtraGlyphs"/>) and every character of the texts it is given,
/// which in the game are every language's strings (an atlas grows with its glyph count: with all of Latin-1 the 96 px
/// one was 2048 × 1024, with the tables' letters it is 1024 × 1024). Text at any size is drawn and measured with the
/// smallest of those sizes at least as large, scaled down (or the largest, scaled up), so drawing and measuring
/// always agree. Each size is rasterised when text first needs it: an atlas of the largest sizes holds megabytes
/// that most screens never use, and making all six cost the start.
/// <para>
/// The face is found in this order: the path given by the settings, the <c>RAGLINE_FONT</c> environment variable,
/// fontconfig (<c>fc-match sans</c>), then a few usual locations. Loading works without a window too (glyph
/// metrics only, no atlas texture), which is how headless layout measures real text. With no TTF at all a
/// windowed set falls back to raylib's built-in font (logged once); a headless one then measures with
/// <see cref="RecordingGraphics.ApproximateTextSize"/>.
/// </para>
/// </summary>
public sealed class FontSet : IDisposable
{
    public static readonly IReadOnlyList<int> DefaultSizes = [16, 24, 32, 48, 64, 96];

    /// <summary>Symbols beyond ASCII that the code draws itself, whatever the string tables hold.</summary>
    public const string ExtraGlyphs = "∞×•·←→↑↓…–—‘’“”€✓★♥";

    private static readonly string[] UsualPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    // every size on offer, smallest first; a size is rasterised on first use (loaded) or found unusable (failed)
    private readonly List<(int size, Font font, bool loaded, bool failed)> fonts = new();
    private readonly bool builtIn;
    private readonly byte[]? fileBytes;
    private readonly string fileType = "";
    private readonly int[] codepoints = [];
    private readonly bool withWindow;
    private bool disposed;

    private FontSet(string? path, bool builtIn)
    {
        FilePath = path;
        this.builtIn = builtIn;
    }

    private FontSet(string path, byte[] bytes, bool withWindow, IEnumerable<string>? texts)
    {
        FilePath = path;
        fileBytes = bytes;
        fileType = Path.GetExtension(path).ToLowerInvariant();
        codepoints = Codepoints(texts);
        this.withWindow = withWindow;
    }

    /// <summary>The TTF in use, or null for the built-in font or approximate metrics.</summary>
    public string? FilePath { get; }

    /// <summary>True when text uses raylib's built-in bitmap font (no TTF was found).</summary>
    public bool IsBuiltIn => builtIn;

    /// <summary>True when no font is loaded and measurement is approximate (headless without a TTF).</summary>
    public bool IsApproximate => !builtIn && fonts.Count == 0;

    /// <summary>The sizes on offer (rasterised or not yet); a size that failed to load is left out.</summary>
    public IEnumerable<int> Sizes => fonts.Where(f => !f.failed).Select(f => f.size);

    /// <summary>The sizes rasterised so far.</summary>
    public IEnumerable<int> LoadedSizes => fonts.Where(f => f.loaded).Select(f => f.size);

    /// <summary>Every codepoint loaded: printable ASCII, <see cref="ExtraGlyphs"/> and every character of
    /// <paramref name="texts"/> (line breaks and other control characters aside).</summary>
    public static int[] Codepoints(IEnumerable<string>? texts = null)
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        var seen = new HashSet<int>(list);
        foreach (var rune in ExtraGlyphs.EnumerateRunes())
        {
            if (seen.Add(rune.Value)) list.Add(rune.Value);
        }
        foreach (string text in texts ?? [])
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (!Rune.IsControl(rune) && seen.Add(rune.Value)) list.Add(rune.Value);
            }
        }
        return list.ToArray();
    }

    /// <summary>The TTF to use: <paramref name="configured"/>, RAGLINE_FONT, fontconfig, then usual locations; null when none exists.</summary>
    public static string? FindFontFile(string? configured = null)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (File.Exists(configured)) return configured;
            Log.Warning($"Font file '{configured}' not found; looking for a system font");
        }
        string? env = Environment.GetEnvironmentVariable("RAGLINE_FONT");
        if (!string.IsNullOrWhiteSpace(env))
        {
            if (File.Exists(env)) return env;
            Log.Warning($"RAGLINE_FONT names '{env}', which does not exist; looking for a system font");
        }
        string? fc = AskFontconfig();
        if (fc != null) return fc;
        return UsualPaths.FirstOrDefault(File.Exists);
    }

    private static string? AskFontconfig()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}\n", "sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            string? file = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            return file != null && File.Exists(file) && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception)
        {
            // no fontconfig on this machine
            return null;
        }
    }

    /// <summary>
    /// Loads the face at <paramref name="sizes"/> with the glyphs of <paramref name="texts"/> (see
    /// <see cref="Codepoints"/>). <paramref name="withWindow"/> says whether a window (a GL context) exists: only
    /// then can atlases be uploaded and the built-in font be used.
    /// </summary>
    public static FontSet Load(string? configuredPath, bool withWindow, IReadOnlyList<int>? sizes = null, IEnumerable<string>? texts = null)
    {
        RaylibLog.Quiet();
        string? path = FindFontFile(configuredPath);
        byte[]? bytes = null;
        if (path != null)
        {
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e)
            {
                Log.Warning($"Cannot read font '{path}': {e.Message}");
            }
        }
        if (bytes != null)
        {
            var set = new FontSet(path!, bytes, withWindow, texts);
            foreach (int size in (sizes ?? DefaultSizes).Distinct().Order())
                set.fonts.Add((size, default, false, false));
            // the smallest size now, which proves the file is a face raylib can read; the rest on first use
            for (int i = 0; i < set.fonts.Count; i++)
            {
                if (set.EnsureLoaded(i)) return set;
            }
        }
        if (withWindow)
        {
            Log.Warning("No TrueType font found; using raylib's built-in font");
            return new FontSet(null, true);
        }
        Log.Info("No TrueType font found; text is measured approximately");
        return new FontSet(null, false);
    }

    /// <summary>The font and spacing used for text at <paramref name="fontSize"/> (window only for the built-in font).</summary>
    internal (Font font, float spacing) Pick(float fontSize)
    {
        if (builtIn || fonts.Count == 0) return (Raylib.GetFontDefault(), MathF.Max(1f, fontSize / 10f));
        int wanted = fonts.Count - 1;
        for (int i = 0; i < fonts.Count; i++)
        {
            if (fonts[i].size >= fontSize - 0.5f)
            {
                wanted = i;
                break;
            }
        }
        // a size that will not load gives way to the next larger one, then to the smaller ones (the smallest loaded at start)
        for (int i = wanted; i < fonts.Count; i++)
        {
            if (EnsureLoaded(i)) return (fonts[i].font, 0f);
        }
        for (int i = wanted - 1; i >= 0; i--)
        {
            if (EnsureLoaded(i)) return (fonts[i].font, 0f);
        }
        return (Raylib.GetFontDefault(), MathF.Max(1f, fontSize / 10f));
    }

    /// <summary>Rasterises size number <paramref name="index"/> when it is not yet; false when it cannot be.</summary>
    private unsafe bool EnsureLoaded(int index)
    {
        var (size, font, loaded, failed) = fonts[index];
        if (loaded) return true;
        if (failed || fileBytes == null || disposed) return false;
        var f = Raylib.LoadFontFromMemory(fileType, fileBytes, size, codepoints, codepoints.Length);
        if (f.GlyphCount <= 0 || (withWindow && !Raylib.IsFontValid(f)))
        {
            Log.Warning($"Font '{FilePath}' did not load at {size} px");
            if (f.GlyphCount > 0) Raylib.UnloadFont(f);
            fonts[index] = (size, font, false, true);
            return false;
        }
        if (withWindow) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        // each glyph's own bitmap was only needed to build the atlas: drawing and measuring use the atlas and the
        // metrics, and the bitmaps of all sizes together held a few megabytes
        for (int g = 0; g < f.GlyphCount; g++)
        {
            Raylib.UnloadImage(f.Glyphs[g].Image);
            f.Glyphs[g].Image = default;
        }
        fonts[index] = (size, f, true, false);
        return true;
    }

    /// <summary>Pixel size of <paramref name="text"/> drawn at <paramref name="fontSize"/>.</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        if (IsApproximate || disposed) return RecordingGraphics.ApproximateTextSize(text, fontSize);
        var (font, spacing) = Pick(fontSize);
        return Raylib.MeasureTextEx(font, text, fontSize, spacing);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (_, f, loaded, _) in fonts)
        {
            if (loaded) Raylib.UnloadFont(f);
        }
        fonts.Clear();
    }
}
