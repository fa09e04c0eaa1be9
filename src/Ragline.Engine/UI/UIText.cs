using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

/// <summary>
/// Text measuring for layout. Labels measure through the drawing surface the canvas was last drawn on (or one a
/// host sets early); with none, as in headless runs, a fixed estimate of 0.55 × size per character and one size
/// per line stands in, so layout stays deterministic.
/// </summary>
public static class UIText
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public IGraphics? measurer;
        public int version;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    public const float FallbackCharWidth = 0.55f;


    /// <summary>Bumped whenever the measuring surface changes, so labels lay themselves out again.</summary>
    internal static int version { get => S.version; private set => S.version = value; }

    /// <summary>The surface labels measure with; null means the headless estimate.</summary>
    public static IGraphics? measureGraphics
    {
        get => S.measurer;
        set
        {
            if (ReferenceEquals(S.measurer, value)) return;
            S.measurer = value;
            S.version++;
        }
    }

    /// <summary>Size in canvas pixels of plain (markup-free) <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    public static Vector2 Measure(string text, float fontSize)
    {
        if (text.Length == 0) return new Vector2(0f, fontSize);
        if (S.measurer != null) return S.measurer.MeasureText(text, fontSize);
        return new Vector2(text.Length * fontSize * FallbackCharWidth, fontSize);
    }
}
