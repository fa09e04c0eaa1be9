/*
 * Lays out the splash and the loader as sprites and labels under a transform the caller passes in,
 * keeping no state between calls. Both register the sprites first, then stack by depth: the shade
 * at -10, logo at 0, text at 2. The splash animates itself through a tween, while the loader's bar
 * stays at zero width until the holder of the returned sprite widens it.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.UI;

/// <summary>Builds the splash (logo, title, a tip) and the loader (its 900-unit bar, growing from the left).</summary>
public static class SceneFlowView
{
    public static void BuildSplash(Transform ui, string tip)
    {
        // Comes before the first sprite, as the ones below are asked for by name.
        UiSprites.RegisterAll();
        UiKit.Sprite(ui, "Splash back", "ui_shade", Vector2.Zero, UIRoot.CanvasSize, Color.white, -10);
        UiKit.Sprite(ui, "Splash glow", "ui_glow", new Vector2(0f, 70f), new Vector2(620f, 620f), UiTheme.Gold.WithAlpha(0.5f), -5);
        var logo = UiKit.Sprite(ui, "Splash logo", "logo_stickman", new Vector2(0f, 110f), new Vector2(230f, 230f), UiTheme.Gold, 0);
        var breathe = logo.gameObject.AddComponent<TweenScale>();
        // Scales the 230-unit logo between about 221 and 239 units; z stays 1 because the art is
        // flat.
        breathe.from = new Vector3(0.96f, 0.96f, 1f);
        breathe.to = new Vector3(1.04f, 1.04f, 1f);
        breathe.duration = 1.2f;
        // Runs back and forth, so the logo never jumps from its largest size to its smallest.
        breathe.style = UITweenStyle.PingPong;
        breathe.method = UITweenMethod.EaseInOut;
        var title = UiKit.Label(ui, "Splash title", "RAGLINE", new Vector2(0f, -78f), UiTheme.Huge, UiTheme.Gold, 900f, 2);
        title.effectStyle = UILabelEffect.Outline;
        title.effectColor = UiTheme.Ink;
        title.effectDistance = new Vector2(3f, 3f);
        UiKit.Label(ui, "Splash tagline", "ragdoll arena brawler", new Vector2(0f, -148f), UiTheme.Body, UiTheme.TextMuted, 900f, 2);
        UiKit.Label(ui, "Splash tip", tip, new Vector2(0f, -268f), UiTheme.Small, UiTheme.Text, 1100f, 2);
        // Only a label: no input is read here.
        UiKit.Label(ui, "Splash skip", "Press any key", new Vector2(0f, -322f), UiTheme.Tiny, UiTheme.TextMuted, 600f, 2);
    }

    /// <summary>The loader screen; returns the bar that grows to 900 units.</summary>
    public static UISprite BuildLoader(Transform ui, string tip)
    {
        UiSprites.RegisterAll();
        UiKit.Sprite(ui, "Loader back", "ui_shade", Vector2.Zero, UIRoot.CanvasSize, Color.white, -10);
        UiKit.Sprite(ui, "Loader logo", "logo_stickman", new Vector2(-150f, 150f), new Vector2(110f, 110f), UiTheme.Gold, 0);
        var title = UiKit.Label(ui, "Loader title", "RAGLINE", new Vector2(40f, 150f), UiTheme.Title, UiTheme.Gold, 700f, 2);
        title.effectStyle = UILabelEffect.Outline;
        title.effectColor = UiTheme.Ink;
        title.effectDistance = new Vector2(2f, 2f);
        UiKit.Label(ui, "Loader text", "Loading...", new Vector2(0f, 30f), UiTheme.Body, UiTheme.Text, 600f, 2);
        UiKit.Sprite(ui, "Loader frame", "loader_frame", new Vector2(0f, -40f), new Vector2(924f, 40f), Color.white, 0);
        // Starts empty at x = -450; at 900 units wide it ends at 450, leaving 12 units of the
        // 924-unit frame on either side.
        var bar = UiKit.Sprite(ui, "Loader bar", "loader_fill", new Vector2(-450f, -40f), new Vector2(0f, 26f), UiTheme.Gold, 1);
        // Pivot on the left edge, so added width extends to the right; a centred pivot would
        // spread it both ways.
        bar.pivot = new Vector2(0f, 0.5f);
        UiKit.Label(ui, "Loader tip", tip, new Vector2(0f, -150f), UiTheme.Small, UiTheme.TextMuted, 1100f, 2);
        return bar;
    }
}
