using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.UI;

namespace Ragline.Control;

/// <summary>
/// The on-screen controls stand back while the player plays on keys or a pad: they fade to <see cref="DimOpacity"/>,
/// so the fight behind the screen's corners shows, and come back to full strength as soon as the mouse moves or clicks.
/// </summary>
public sealed class ControlsFade : MonoBehaviour
{
    /// <summary>Opacity of the controls while keys or a pad are in use.</summary>
    public const float DimOpacity = 0.25f;

    /// <summary>Opacity change per second (unscaled time, so it works in slow motion and pauses).</summary>
    public const float Speed = 3f;

    public UIPanel? panel;

    protected override void LateUpdate()
    {
        if (panel == null) return;
        float target = Input.lastDevice == InputDevice.Buttons ? DimOpacity : ControllerView.Opacity;
        float step = Speed * Time.unscaledDeltaTime;
        float a = panel.alpha;
        panel.alpha = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
    }
}
