using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.UI;

/// <summary>Floating damage numbers on the 1280×720 canvas: they drift up and fade, head shots big and yellow.</summary>
public sealed class ShowDamage : MonoBehaviour
{
    public static readonly Color CriticalColor = new(1f, 0.9215686f, 0.0156863f, 1f);

    /// <summary>Prefix of every number (the template label's text).</summary>
    public string samplePrefix = "-";
    public Vector2 moveAmount = new(40f, 90f);
    public float duration = 1f;
    public Camera? gameMainCamera;

    /// <summary>The live numbers (read by tests and the HUD).</summary>
    public readonly List<UILabel> shown = new();

    public void OnTakeDamage(float damage, bool isHeadshot, Vector3 worldPosition)
    {
        var cam = gameMainCamera ?? Camera.main;
        if (cam == null) return;
        // canvas pixels (top-left origin, y down) to the widget space (centre origin, y up)
        var screen = cam.WorldToScreenPoint(worldPosition);
        float x = screen.X - 640f;
        float y = 360f - screen.Y;
        Show((int)MathF.Round(damage, MidpointRounding.ToEven), isHeadshot, x, y);
    }

    public void Show(int damage, bool isCritical, float x, float y)
    {
        var go = new GameObject("Damage " + damage, transform);
        var label = go.AddComponent<UILabel>();
        label.fontSize = isCritical ? 50 : 30;
        label.text = samplePrefix + damage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.color = isCritical ? CriticalColor : Color.white;
        label.width = 200f;
        label.height = 60f;
        label.depth = 50;
        go.transform.localPosition = new Vector3(x, y, 0f);

        var move = go.AddComponent<TweenPosition>();
        float r = GameRandom.Range(-moveAmount.X, moveAmount.X);
        move.from = new Vector3(x, y, 0f);
        move.to = new Vector3(x + r, y + moveAmount.Y, 0f);
        move.duration = duration * 0.75f;
        move.ResetToBeginning();
        move.PlayForward();

        var fade = go.AddComponent<TweenAlpha>();
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = duration;
        fade.ResetToBeginning();
        fade.PlayForward();

        shown.Add(label);
        Destroy(go, duration * 1.25f);
    }

    protected override void LateUpdate() => shown.RemoveAll(l => l == null);
}
