/*
 * Paints still backdrops from plain shapes: each public method takes a graphics target and a
 * rectangle and covers that rectangle from back to front, so a later shape hides what lies under
 * it and the order of calls is part of the picture. Private helpers draw the features that several
 * scenes share, such as ridges and skylines. Places are mostly fractions of the rectangle, with y
 * growing downward, while small details use fixed canvas units and do not scale. Variation comes
 * from Hash instead of a random generator, and no state is kept, so the same rectangle gives the
 * same picture on every call.
 */
using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>
/// The pictures behind the arena, one per map group, drawn procedurally into the whole canvas: a dusky factory
/// yard (0), pine hills (1), a night city (2), a desert of mesas (3) and sunken ruins (4), plus the menu's skyline
/// (5). Each keeps its strong shapes high up and its darkest values low, in a narrow range of tones, so the
/// platforms and stickmen in front stay easy to read.
/// </summary>
public static class Backgrounds
{
    public static void Factory(IGraphics g, Rect r)
    {
        g.GradientVertical(r, new Color32(52, 38, 66), new Color32(168, 96, 78));
        // a low, hazy sun
        Sun(g, new Vector2(r.x + r.width * 0.7f, r.y + r.height * 0.58f), r.height * 0.16f, new Color32(255, 170, 110, 120));
        var far = new Color32(86, 58, 74);
        var near = new Color32(58, 40, 56);
        float baseY = r.y + r.height * 0.7f;
        // far: chimneys with smoke
        for (int i = 0; i < 5; i++)
        {
            // Chimneys step by 0.21 of the width with up to 0.04 of jitter, so the last starts at
            // 0.96 at most and, being 0.025 wide, still fits inside the picture.
            float x = r.x + r.width * (0.08f + i * 0.21f + 0.04f * Hash(i));
            float h = r.height * (0.3f + 0.12f * Hash(i + 9));
            float w = r.width * 0.025f;
            // The extra 10 units push the foot below baseY, where the strip of the same colour
            // drawn later swallows it, leaving no gap.
            g.Rect(new Rect(x, baseY - h, w, h + 10f), far);
            for (int k = 0; k < 4; k++)
            {
                float rise = k * r.height * 0.05f;
                // Puffs grow, climb and drift right as they fade: radius 16, 23, 30, 37 with alpha
                // 70, 56, 42, 28. The byte cast limits the count, since k = 6 would give -14 and
                // wrap to a nearly opaque 242.
                g.Circle(new Vector2(x + w * 0.5f + k * 14f, baseY - h - 18f - rise), 16f + k * 7f, new Color32(120, 92, 106, (byte)(70 - k * 14)));
            }
        }
        // far: saw-tooth roofs of the sheds
        Span<Vector2> roof = stackalloc Vector2[4];
        // One stack buffer serves all eight sheds. Refilling it is sound because a span cannot be
        // stored on the heap by the method that receives it.
        for (int i = 0; i < 8; i++)
        {
            float x = r.x + r.width * i / 8f;
            float w = r.width / 8f;
            roof[0] = new(x, baseY);
            roof[1] = new(x + w, baseY);
            // The right edge rises straight up to 0.1 of the height while the left shoulder stands
            // only 0.03 high, which makes the saw-tooth profile.
            roof[2] = new(x + w, baseY - r.height * 0.1f);
            roof[3] = new(x + w * 0.15f, baseY - r.height * 0.03f);
            g.Polygon(roof, far);
        }
        // Starting at baseY with the full height, this runs past the bottom of the rectangle. That
        // relies on the rectangle reaching the canvas's lower edge; in a smaller one the strip
        // would spill out below.
        g.Rect(new Rect(r.x, baseY, r.width, r.height), far);
        // near: a gantry crane and girders
        float gy = r.y + r.height * 0.8f;
        g.Rect(new Rect(r.x, gy, r.width, r.height), near);
        g.Rect(new Rect(r.x + r.width * 0.12f, r.y + r.height * 0.28f, r.width * 0.02f, r.height), near);
        g.Rect(new Rect(r.x + r.width * 0.86f, r.y + r.height * 0.28f, r.width * 0.02f, r.height), near);
        // The beam meets the outer edges of both legs: 0.12 + 0.76 = 0.88, which is the right
        // leg's 0.86 plus its width of 0.02.
        g.Rect(new Rect(r.x + r.width * 0.12f, r.y + r.height * 0.28f, r.width * 0.76f, r.height * 0.025f), near);
        for (int i = 0; i < 12; i++)
        {
            float x0 = r.x + r.width * (0.14f + i * 0.06f);
            g.Line(new Vector2(x0, r.y + r.height * 0.28f), new Vector2(x0 + r.width * 0.03f, r.y + r.height * 0.305f), 3f, near);
            g.Line(new Vector2(x0 + r.width * 0.03f, r.y + r.height * 0.305f), new Vector2(x0 + r.width * 0.06f, r.y + r.height * 0.28f), 3f, near);
        }
        // a warm glow of lamps along the yard
        for (int i = 0; i < 9; i++) g.Circle(new Vector2(r.x + r.width * (i + 0.5f) / 9f, gy + 6f), 5f, new Color32(255, 200, 120, 110));
    }

    public static void Hills(IGraphics g, Rect r)
    {
        g.GradientVertical(r, new Color32(40, 84, 96), new Color32(150, 196, 168));
        Sun(g, new Vector2(r.x + r.width * 0.24f, r.y + r.height * 0.24f), r.height * 0.07f, new Color32(250, 248, 215, 200));
        Clouds(g, r, new Color32(235, 245, 240, 60), 3);
        // Each ridge fills down to the bottom, so it must come after the ridge and pines behind
        // it. Tones darken from layer to layer, which gives the depth.
        Ridge(g, r, r.y + r.height * 0.55f, r.height * 0.06f, 2.2f, 0.3f, new Color32(88, 138, 130));
        Pines(g, r, r.y + r.height * 0.6f, 0.05f, 22, new Color32(70, 118, 108), 1);
        Ridge(g, r, r.y + r.height * 0.68f, r.height * 0.05f, 3.1f, 1.7f, new Color32(56, 100, 86));
        Pines(g, r, r.y + r.height * 0.72f, 0.08f, 14, new Color32(42, 82, 68), 5);
        Ridge(g, r, r.y + r.height * 0.82f, r.height * 0.03f, 1.4f, 2.9f, new Color32(32, 64, 52));
    }

    public static void City(IGraphics g, Rect r)
    {
        g.GradientVertical(r, new Color32(12, 14, 36), new Color32(70, 54, 112));
        Stars(g, r, 70, 0.55f);
        g.Circle(new Vector2(r.x + r.width * 0.8f, r.y + r.height * 0.2f), r.height * 0.075f, new Color32(236, 232, 210));
        // A disc in a sky-like tone bites the moon into a crescent. Its left edge lies 0.035 of
        // the height from the moon's centre against the moon's 0.075, leaving a lit sliver 0.04
        // thick. Both offsets use the height, so the shape holds at any aspect ratio; a changed
        // sky gradient needs this colour matched again.
        g.Circle(new Vector2(r.x + r.width * 0.8f + r.height * 0.03f, r.y + r.height * 0.19f), r.height * 0.065f, new Color32(20, 22, 50));
        Skyline(g, r, r.y + r.height * 0.62f, 22, 0.22f, new Color32(40, 40, 78), new Color32(160, 150, 220, 70), 3);
        // The nearer row has fewer, wider and darker buildings, and another seed so that it does
        // not repeat the outlines of the row behind.
        Skyline(g, r, r.y + r.height * 0.76f, 14, 0.26f, new Color32(26, 26, 54), new Color32(255, 214, 130, 120), 8);
        g.Rect(new Rect(r.x, r.y + r.height * 0.9f, r.width, r.height * 0.1f), new Color32(18, 18, 40));
    }

    public static void Desert(IGraphics g, Rect r)
    {
        g.GradientVertical(r, new Color32(98, 38, 46), new Color32(240, 150, 78));
        Sun(g, new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.46f), r.height * 0.14f, new Color32(255, 214, 140, 230));
        // Thin rings start outside the disc's 0.14 radius, at 0.19, 0.24 and 0.29 of the height,
        // with alpha falling 52, 34, 16.
        for (int i = 1; i <= 3; i++) g.Ring(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.46f), r.height * (0.14f + 0.05f * i), r.height * (0.145f + 0.05f * i), new Color32(255, 200, 130, (byte)(70 - i * 18)));
        // far mesas: flat tops, sloped sides
        Mesa(g, r, 0.02f, 0.3f, 0.5f, 0.62f, new Color32(170, 84, 66));
        Mesa(g, r, 0.62f, 0.95f, 0.46f, 0.62f, new Color32(170, 84, 66));
        // Shares the far mesas' colour so that their feet melt into the plain.
        Ridge(g, r, r.y + r.height * 0.64f, r.height * 0.02f, 1.5f, 0.6f, new Color32(170, 84, 66));
        // near buttes and dunes
        Mesa(g, r, 0.26f, 0.4f, 0.56f, 0.74f, new Color32(130, 60, 52));
        // Drawn after the near butte, so the dune's crest laps over its foot.
        Ridge(g, r, r.y + r.height * 0.76f, r.height * 0.035f, 2.4f, 1.1f, new Color32(150, 78, 56));
        Ridge(g, r, r.y + r.height * 0.86f, r.height * 0.03f, 1.8f, 2.3f, new Color32(112, 56, 44));
    }

    public static void Ruins(IGraphics g, Rect r)
    {
        g.GradientVertical(r, new Color32(10, 28, 36), new Color32(48, 104, 110));
        // shafts of light from above
        Span<Vector2> beam = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            // Each shaft widens from 0.05 of the width at the top to 0.08 at the bottom and leans
            // right. The last one starts at 0.87 and ends at 0.99, still inside the picture.
            float x = r.x + r.width * (0.15f + i * 0.24f);
            beam[0] = new(x, r.y);
            beam[1] = new(x + r.width * 0.05f, r.y);
            beam[2] = new(x + r.width * 0.12f, r.y + r.height);
            beam[3] = new(x + r.width * 0.04f, r.y + r.height);
            g.Polygon(beam, new Color32(150, 230, 220, 22));
        }
        var far = new Color32(28, 62, 70);
        var near = new Color32(18, 44, 50);
        // far colonnade with arches
        float top = r.y + r.height * 0.3f;
        for (int i = 0; i < 7; i++)
        {
            float x = r.x + r.width * (i + 0.25f) / 7f;
            g.Rect(new Rect(x, top, r.width * 0.035f, r.height), far);
            g.Rect(new Rect(x - 6f, top - 10f, r.width * 0.035f + 12f, 12f), far);
            // The centre lies half a column spacing plus about half a column width to the right,
            // midway between two neighbours. The seventh column has no right neighbour, hence the
            // limit.
            if (i < 6) g.Ring(new Vector2(x + r.width * 0.5f / 7f + r.width * 0.017f, top + r.height * 0.09f), r.width * 0.055f, r.width * 0.068f, far);
        }
        g.Rect(new Rect(r.x, top - 24f, r.width, 14f), far);
        // near: broken columns and rubble
        for (int i = 0; i < 4; i++)
        {
            // Position and height read different Hash inputs, so they vary independently; the same
            // input would tie tall columns to one side of their slot.
            float x = r.x + r.width * (0.05f + i * 0.27f + 0.05f * Hash(i + 3));
            float h = r.height * (0.22f + 0.18f * Hash(i + 30));
            g.Rect(new Rect(x, r.y + r.height - h, r.width * 0.055f, h), near);
            g.Triangle(new Vector2(x, r.y + r.height - h), new Vector2(x + r.width * 0.055f, r.y + r.height - h), new Vector2(x + r.width * 0.03f, r.y + r.height - h - 16f), near);
        }
        Ridge(g, r, r.y + r.height * 0.86f, r.height * 0.02f, 3f, 0.5f, near);
        // glowing crystals and hanging vines
        for (int i = 0; i < 14; i++)
        {
            // The offsets 50, 70 and 90 stay more than 14 apart, so no two crystals share an input
            // for place or size.
            float x = r.x + r.width * Hash(i + 50);
            float y = r.y + r.height * (0.55f + 0.35f * Hash(i + 70));
            float s = 5f + 6f * Hash(i + 90);
            g.Triangle(new Vector2(x, y - s * 2f), new Vector2(x - s * 0.6f, y), new Vector2(x + s * 0.6f, y), new Color32(110, 240, 210, 120));
        }
        for (int i = 0; i < 10; i++)
        {
            float x = r.x + r.width * Hash(i + 120);
            float len = r.height * (0.06f + 0.14f * Hash(i + 140));
            g.Line(new Vector2(x, r.y), new Vector2(x + 6f, r.y + len), 3f, new Color32(40, 90, 70, 200));
        }
    }

    /// <summary>The menu's picture: a calm skyline at dusk.</summary>
    public static void Menu(IGraphics g, Rect r)
    {
        g.GradientVertical(r, new Color32(22, 24, 38), new Color32(60, 66, 110));
        Stars(g, r, 40, 0.4f);
        Skyline(g, r, r.y + r.height * 0.78f, 18, 0.3f, new Color32(17, 19, 30), new Color32(250, 220, 140, 90), 5);
        // Skyline stops starting window rows 0.1 of the height below its base, here 0.78 + 0.1 =
        // 0.88, exactly where this ground begins. Drawing it last covers any row that hangs over
        // the edge.
        g.Rect(new Rect(r.x, r.y + r.height * 0.88f, r.width, r.height), new Color32(12, 13, 21));
    }

    private static void Sun(IGraphics g, Vector2 c, float radius, Color32 color)
    {
        // The halos go under the disc and take their alpha from it by integer division: 120 gives
        // 24 for the outer one and 40 for the inner. A translucent disc lets both show through.
        g.Circle(c, radius * 1.6f, new Color32(color.r, color.g, color.b, (byte)(color.a / 5)));
        g.Circle(c, radius * 1.25f, new Color32(color.r, color.g, color.b, (byte)(color.a / 3)));
        g.Circle(c, radius, color);
    }

    private static void Clouds(IGraphics g, Rect r, Color32 color, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The 0.3 spacing suits up to three clouds, at about 0.2, 0.5 and 0.8 of the width; a
            // fourth would start beyond the right edge.
            float x = r.x + r.width * (0.2f + 0.3f * i + 0.1f * Hash(i + 200));
            float y = r.y + r.height * (0.12f + 0.12f * Hash(i + 210));
            for (int k = 0; k < 4; k++) g.Circle(new Vector2(x + k * 30f, y + (k % 2) * 8f), 26f + 6f * (k % 2), color);
        }
    }

    private static void Stars(IGraphics g, Rect r, int count, float band)
    {
        for (int i = 0; i < count; i++)
        {
            // Three consecutive inputs per star keep x, y and size apart between stars. The band
            // is the fraction of the height, from the top, that stars may occupy.
            var p = new Vector2(r.x + r.width * Hash(i * 3 + 1), r.y + r.height * band * Hash(i * 3 + 2));
            g.Circle(p, 1f + 1.5f * Hash(i * 3 + 3), new Color32(255, 255, 240, (byte)(80 + 120 * Hash(i * 5))));
        }
    }

    /// <summary>A rolling ridge down to the bottom of the picture, drawn in vertical strips.</summary>
    private static void Ridge(IGraphics g, Rect r, float baseY, float amplitude, float waves, float phase, Color32 color)
    {
        const int strips = 48;
        Span<Vector2> quad = stackalloc Vector2[4];
        float w = r.width / strips;
        // Two sines of unrelated frequency keep the outline from looking regular. Together they
        // stray at most 1.5 times the amplitude from baseY, so an amplitude of 0.06 of the height
        // can reach 0.09. Both values are canvas units here, not fractions.
        float Height(int i) => baseY - amplitude * (MathF.Sin(i / (float)strips * waves * MathF.Tau + phase) + 0.5f * MathF.Sin(i / (float)strips * waves * 2.3f * MathF.Tau + phase * 1.7f));
        for (int i = 0; i < strips; i++)
        {
            quad[0] = new(r.x + i * w, Height(i));
            quad[1] = new(r.x + i * w, r.y + r.height);
            // Half a unit of overlap hides seams between strips. It suits opaque colours; a
            // translucent one would show a denser line at each joint.
            quad[2] = new(r.x + (i + 1) * w + 0.5f, r.y + r.height);
            quad[3] = new(r.x + (i + 1) * w + 0.5f, Height(i + 1));
            g.Polygon(quad, color);
        }
    }

    private static void Pines(IGraphics g, Rect r, float baseY, float size, int count, Color32 color, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            // Each tree gets its own slot of the width and a hashed place within it, which spreads
            // the trees evenly without a visible grid.
            float x = r.x + r.width * (i + Hash(i + seed * 31)) / count;
            float h = r.height * size * (0.8f + 0.6f * Hash(i + seed * 57));
            float y = baseY + r.height * 0.03f * Hash(i + seed * 13);
            g.Triangle(new Vector2(x, y - h), new Vector2(x - h * 0.3f, y), new Vector2(x + h * 0.3f, y), color);
            // The upper tier is narrower and starts at 0.45 of h, below the lower tier's tip, so
            // the two overlap into one tree.
            g.Triangle(new Vector2(x, y - h * 1.25f), new Vector2(x - h * 0.22f, y - h * 0.45f), new Vector2(x + h * 0.22f, y - h * 0.45f), color);
        }
    }

    private static void Skyline(IGraphics g, Rect r, float baseY, int count, float height, Color32 color, Color32 windows, int seed)
    {
        float w = r.width / count;
        for (int i = 0; i < count; i++)
        {
            float h = r.height * height * (0.45f + 0.55f * Hash(i + seed * 101));
            float x = r.x + i * w;
            // The body runs past the bottom, so callers lay ground over it. Filling only 0.92 of
            // the slot leaves gaps that show the layer behind.
            g.Rect(new Rect(x, baseY - h, w * 0.92f, h + r.height), color);
            if (Hash(i + seed * 7) > 0.7f) g.Rect(new Rect(x + w * 0.42f, baseY - h - 18f, 3f, 18f), color);
            for (int row = 0; row < 8; row++)
            {
                float wy = baseY - h + 10f + row * 16f;
                // Rows go downward, so once one is too low the rest are too and the loop can end.
                if (wy > baseY + r.height * 0.1f) break;
                for (int col = 0; col < 3; col++)
                {
                    // Row and column add at most 7 * 13 + 2 = 93, less than the 97 between
                    // buildings, so each window in a skyline has its own input. Roughly four in
                    // ten are lit.
                    if (Hash(i * 97 + row * 13 + col + seed * 1009) > 0.58f)
                        g.Rect(new Rect(x + w * (0.14f + col * 0.26f), wy, w * 0.14f, 7f), windows);
                }
            }
        }
    }

    /// <summary>A flat-topped mesa between the fractions <paramref name="x0"/>..<paramref name="x1"/> of the width, its top at <paramref name="topY"/> and foot at <paramref name="footY"/> (fractions of the height).</summary>
    private static void Mesa(IGraphics g, Rect r, float x0, float x1, float topY, float footY, Color32 color)
    {
        // Each side slopes in by 15% of the mesa's width: from 0.02 to 0.3 the inset is 0.042, so
        // the flat top spans 0.062 to 0.258.
        float inset = (x1 - x0) * 0.15f;
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = new(r.x + r.width * x0, r.y + r.height * footY);
        p[1] = new(r.x + r.width * x1, r.y + r.height * footY);
        p[2] = new(r.x + r.width * (x1 - inset), r.y + r.height * topY);
        p[3] = new(r.x + r.width * (x0 + inset), r.y + r.height * topY);
        g.Polygon(p, color);
        // Fills from the foot to the bottom of the picture, starting one unit higher so that no
        // seam shows under the sloped part.
        g.Rect(new Rect(r.x + r.width * x0, r.y + r.height * footY - 1f, r.width * (x1 - x0), r.height * (1f - footY) + 1f), color);
        // a band of lighter rock under the cap
        g.Rect(new Rect(r.x + r.width * (x0 + inset * 1.1f), r.y + r.height * topY + 6f, r.width * (x1 - x0 - 2.2f * inset), 4f), SpriteDrawing.Shade(color, 1.2f));
    }

    /// <summary>
    /// Scrambles an index into a repeatable value from 0 to 1, both ends included. Zero maps to
    /// exactly 0, so the first item of a loop without an offset gets no jitter. The multiplications
    /// rely on unsigned wrap-around, and changing any constant rearranges every scene that uses it.
    /// </summary>
    private static float Hash(int i)
    {
        uint x = (uint)i * 2654435761u;
        x ^= x >> 13;
        x *= 0x5bd1e995;
        x ^= x >> 15;
        return (x & 0xFFFF) / 65535f;
    }
}
