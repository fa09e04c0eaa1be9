using System.Globalization;
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.UI;

/// <summary>
/// Floating damage numbers on the 1280×720 canvas: each is a copy of <see cref="sampleLabel"/> (whose text is the
/// prefix) that drifts up and sideways and fades out; head shots are bigger and yellow.
/// </summary>
public sealed class ShowDamage : MonoBehaviour
{
    public static readonly Color CriticalColor = new(1f, 0.9215686f, 0.0156863f, 1f);

    public const float CriticalSize = 50f, NormalSize = 30f;

    /// <summary>The label every number copies (kept inactive); made in <see cref="Awake"/> with the prefix "-" when the scene gives none.</summary>
    public UILabel? sampleLabel;

    /// <summary>Horizontal spread (either way) and rise of a number, in canvas pixels.</summary>
    public Vector2 moveAmount = new(40f, 90f);

    /// <summary>Seconds a number fades for; it rises for three quarters of it and is removed after 1.25 times it.</summary>
    public float duration = 1f;

    public Camera? gameMainCamera;

    /// <summary>The live numbers (read by tests and the HUD).</summary>
    public readonly List<UILabel> shown = new();

    protected override void Awake()
    {
        if (sampleLabel != null) return;
        var go = new GameObject("Sample", transform);
        var sample = go.AddComponent<UILabel>();
        sample.text = "-";
        sample.width = 200f;
        sample.height = 60f;
        sample.depth = 50;
        sample.effectStyle = UILabelEffect.Outline;
        sample.effectColor = new Color(0f, 0f, 0f, 0.7f);
        sample.effectDistance = new Vector2(2f, -2f);
        go.SetActive(false);
        sampleLabel = sample;
    }

    /// <summary>Shows <paramref name="damage"/> (rounded, ties to even) where <paramref name="worldPosition"/> appears on the arena camera.</summary>
    public void OnTakeDamage(float damage, bool isHeadshot, Vector3 worldPosition)
    {
        var cam = gameMainCamera ?? Camera.main;
        if (cam == null) return;
        var screen = cam.WorldToScreenPoint(worldPosition);
        var canvas = ScreenToCanvas(screen.X, screen.Y, cam.pixelWidth, cam.pixelHeight);
        Show((int)MathF.Round(damage, MidpointRounding.ToEven), isHeadshot, canvas.X, canvas.Y);
    }

    /// <summary>
    /// Screen pixels (top-left origin, y down, a screen of <paramref name="width"/> × <paramref name="height"/>) to the
    /// 1280 × 720 canvas centred on the screen (centre origin, y up).
    /// </summary>
    public static Vector2 ScreenToCanvas(float x, float y, int width, int height) =>
        new((x - width / 2) * 1280f / width, (height / 2 - y) * 720f / height);

    public void Show(int damage, bool isCritical, float x, float y)
    {
        if (sampleLabel == null) Awake();
        var sample = sampleLabel!;
        UILabel? label = null;
        while (label == null && shelf.Count > 0) label = shelf.Pop();
        label ??= MakeNumber();
        var go = label.gameObject;
        label.width = sample.width;
        label.height = sample.height;
        label.depth = sample.depth;
        label.alignment = sample.alignment;
        label.effectStyle = sample.effectStyle;
        label.effectColor = sample.effectColor;
        label.effectDistance = sample.effectDistance;
        label.fontSize = isCritical ? CriticalSize : NormalSize;
        label.text = TextOf(sample.text, damage);
        label.color = isCritical ? CriticalColor : Color.white;
        go.transform.localPosition = new Vector3(x, y, 0f);

        var move = go.GetComponent<TweenPosition>()!;
        float r = GameRandom.Range(-moveAmount.X, moveAmount.X);
        move.from = new Vector3(x, y, 0f);
        move.to = new Vector3(x + r, y + moveAmount.Y, 0f);
        move.duration = duration * 0.75f;
        move.ResetToBeginning();
        move.PlayForward();

        var fade = go.GetComponent<TweenAlpha>()!;
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = duration;
        fade.ResetToBeginning();
        fade.PlayForward();

        go.SetActive(true);
        shown.Add(label);
        goneAt.Add(Time.time + duration * 1.25f);
    }

    // A faded number is put on the shelf, not destroyed: a laser or a burst of fire shows one every few frames, and
    // each would otherwise build and throw away an object, a label, two tweens and two strings. Show sets every
    // field a number has, so a number from the shelf looks exactly like a new one.
    private readonly Stack<UILabel> shelf = new();

    // when each of shown goes, in game time (a pause holds the numbers where they are)
    private readonly List<float> goneAt = new();

    /// <summary>Texts are kept for damage below this; a bigger one (a fall off the arena) is written each time.</summary>
    private const int KeptTexts = 1000;

    private readonly string?[] texts = new string?[KeptTexts];
    private string textsPrefix = "";

    private UILabel MakeNumber()
    {
        var go = new GameObject("Damage number", transform);
        var label = go.AddComponent<UILabel>();
        go.AddComponent<TweenPosition>();
        go.AddComponent<TweenAlpha>();
        return label;
    }

    private string TextOf(string prefix, int damage)
    {
        if (damage < 0 || damage >= KeptTexts) return prefix + damage.ToString(CultureInfo.InvariantCulture);
        if (!string.Equals(prefix, textsPrefix, StringComparison.Ordinal))
        {
            Array.Clear(texts);
            textsPrefix = prefix;
        }
        return texts[damage] ??= prefix + damage.ToString(CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        float now = Time.time;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var label = shown[i];
            if (label != null && now < goneAt[i]) continue;
            shown.RemoveAt(i);
            goneAt.RemoveAt(i);
            if (label == null) continue;
            label.gameObject.SetActive(false);
            shelf.Push(label);
        }
    }
}
