/*
 * Feeds scripted mouse, key and pad input to a running match and checks that the controls panel
 * settles at ControllerView.Opacity after mouse movement and at ControlsFade.DimOpacity after a
 * key or pad press.
 */
using System.Numerics;
using Ragline.Control;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Tests.Session;

namespace Ragline.Tests.Control;

/// <summary>The on-screen controls fade back while keys or a pad steer the player, and return with the mouse.</summary>
public sealed class ControlsFadeTests : MatchFixture
{
    [Fact]
    public void Keys_and_pads_dim_the_on_screen_controls_and_the_mouse_brings_them_back()
    {
        StartMatch();
        WaitForFight();
        var fade = EngineObject.FindObjectOfType<ControlsFade>()!;
        Host.Script.MoveMouse(new Vector2(-100f, 20f));
        // One second of running lets the alpha settle before it is compared to three decimals.
        Host.RunFor(1f);
        Assert.Equal(ControllerView.Opacity, fade.panel!.alpha, 3);

        Host.Script.Tap(Key.D);
        Host.RunFor(1f);
        Assert.Equal(ControlsFade.DimOpacity, fade.panel.alpha, 3);

        Host.Script.MoveMouse(new Vector2(100f, 50f));
        Host.RunFor(1f);
        Assert.Equal(ControllerView.Opacity, fade.panel.alpha, 3);

        Host.Script.ConnectPad().PressPad(PadButton.FaceDown);
        Host.RunFor(1f);
        Assert.Equal(ControlsFade.DimOpacity, fade.panel.alpha, 3);
    }
}
