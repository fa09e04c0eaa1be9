/*
 * Draws each name in ButtonFrameSprites.Names into a recording surface and inspects the colours of
 * the recorded calls. It runs without the screen fixture, so it loads the game content itself
 * before asking SpriteLibrary for anything.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Session;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>Sprites the screens choose by name are drawn by the game's own art, never by the missing-sprite placeholder.</summary>
public sealed class NamedSpriteTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in ButtonFrameSprites.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_is_drawn_in_its_own_colours_and_fades_with_its_tint(string name)
    {
        GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.True(SpriteLibrary.Has(name));
        var g = new RecordingGraphics();
        SpriteLibrary.Draw(name, g, new Rect(10f, 10f, 300f, 72f), new Color32(255, 255, 255, 255));
        Assert.NotEmpty(g.Calls);
        Assert.DoesNotContain(g.Calls, c => c.color == SpriteLibrary.PlaceholderColor);

        // Cleared so that the next check sees only the second draw, whose fully transparent tint
        // must bring the alpha of every call to 0.
        g.Clear();
        SpriteLibrary.Draw(name, g, new Rect(10f, 10f, 300f, 72f), new Color32(255, 255, 255, 0));
        Assert.All(g.Calls, c => Assert.Equal(0, c.color.a));
    }
}
