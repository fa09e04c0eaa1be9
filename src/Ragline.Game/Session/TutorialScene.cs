using System.Numerics;
using Ragline.Arena;
using Ragline.Control;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Templates;
using Ragline.UI;
using Ragline.Kit;

namespace Ragline.Session;

/// <summary>
/// Builds the tutorial scene: the training map with its background and walls, the player's controls, the
/// instruction dialog with its two pages, the hint marks over the controls, the post panel and the
/// <see cref="TutorialController"/> that runs it all.
/// </summary>
public static class TutorialScene
{
    /// <summary>Where the training map lives, under the content folder.</summary>
    public static readonly string MapFile = Path.Combine("tutorial", "map.json");

    /// <summary>Canvas centre of the instruction dialog, and how far above it the dialog starts its slide.</summary>
    public static readonly Vector2 DialogPos = new(0f, 80f);

    /// <summary>No wider than its pages need: the hints' key tags stand in the columns either side of it.</summary>
    public static readonly Vector2 DialogSize = new(720f, 400f);

    public const float DialogSlide = 520f;

    /// <summary>What each control does, as the second page lists it with the keys and pad buttons bound to it.</summary>
    public static readonly (string action, InputAction[] actions)[] ControlRows =
    {
        ("Walk", [InputAction.WalkLeft, InputAction.WalkRight]),
        ("Jump (again in the air)", [InputAction.Jump]),
        ("Attack (hold to repeat)", [InputAction.Attack]),
        ("Throw the weapon", [InputAction.Throw]),
        ("Power-ups", [InputAction.PowerUpHeal, InputAction.PowerUpImmortal, InputAction.PowerUpFreeze]),
    };

    private static readonly Color HintColor = UiTheme.Gold;

    /// <summary>
    /// The training map: the tutorial's own file, or the first map of the rotation (said in the log) when that file
    /// is missing or cannot be used, so a broken file never keeps a new player out of the game.
    /// </summary>
    public static MapDefinition LoadMap(string contentFolder, IReadOnlyList<MapDefinition> fallback)
    {
        string path = Path.Combine(contentFolder, MapFile);
        try
        {
            return MapLoader.Load(path);
        }
        catch (ContentException e)
        {
            Log.Error($"tutorial map not usable, training on map {fallback[0].id} instead: {e.Message}");
            return fallback[0];
        }
    }

    /// <summary>Builds the scene from the loaded content (the scene flow's "Tutorial").</summary>
    public static TutorialController Build(GameContent content)
    {
        UiSprites.RegisterAll();
        GameplayScene.ConfigureLayers();

        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(-10f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = Camera.DefaultOrthographicSize;
        camGo.AddComponent<CameraShake>().decreaseFactor = 1f;

        var map = MapBuilder.Build(content.TutorialMap).GetComponent<Map>()!;
        var bg = new GameObject("Background").AddComponent<BackgroundView>();
        bg.spriteName = "bg" + Math.Clamp(map.backgroundID, 0, MapLoader.BackgroundGroups - 1);
        new GameObject("Arena edges").AddComponent<CreateEdge>();
        new GameObject("Camera Shake Controller").AddComponent<CameraShakeController>();
        var music = new GameObject("Music");
        music.AddComponent<AudioSource>().playOnAwake = false;
        music.AddComponent<MusicBox>().UseLoops(MusicLoops.Count, MusicLoops.Loop);

        // the screens are built in the stored language
        Strings.Select(Progress.PersistenData.Language);
        var uiGo = new GameObject("UI Root");
        uiGo.AddComponent<UIRoot>();
        var ui = uiGo.transform;

        var damageGo = UiKit.Group(ui, "Damage numbers");
        var damage = damageGo.AddComponent<ShowDamage>();
        damage.gameMainCamera = cam;

        var controlsGo = UiKit.Group(ui, "Controls");
        var controller = controlsGo.AddComponent<Controller>();
        ControllerView.Build(controlsGo, controller);

        var go = new GameObject("Tutorial");
        var tut = go.AddComponent<TutorialController>();
        go.AddComponent<PrefsPump>();
        tut.playerController = controller;
        tut.playerPrefab = StickmanTemplate.Create(content.Sounds);
        tut.tutorialMap = map;
        tut.playerColors = GameplayScene.PlayerColors;
        tut.damageDisplay = damage;

        tut.HintToShow = BuildHints(ui, controlsGo.transform);
        tut.panelStart = BuildStartPanel(ui);
        BuildDialog(ui, tut);
        BuildPostPanel(ui, tut);
        return tut;
    }

    private static GameObject BuildStartPanel(Transform ui)
    {
        var panel = UiKit.Group(ui, "Tutorial start panel", new Vector2(0f, 318f));
        UiKit.Sprite(panel.transform, "Training ribbon", "ui_ribbon", Vector2.Zero, new Vector2(440f, 64f), UiTheme.Secondary, 1);
        UiKit.Label(panel.transform, "Training title", "TRAINING", new Vector2(0f, 4f), UiTheme.Body, Color.white, 400f, 3);
        // grows from the top edge down to the dialog and no further
        UIAnchor.Pin(panel, UIAnchorPoint.Top).Within(-UIRoot.CanvasWidth / 2f, DialogPos.Y + DialogSize.Y / 2f, UIRoot.CanvasWidth / 2f, UIRoot.CanvasHeight / 2f);
        return panel;
    }

    private static void BuildDialog(Transform ui, TutorialController tut)
    {
        var dialog = UiKit.Group(ui, "Tutorial dialog", DialogPos);
        var slide = dialog.AddComponent<TweenPosition>();
        slide.from = new Vector3(DialogPos + new Vector2(0f, DialogSlide), 0f);
        slide.to = new Vector3(DialogPos, 0f);
        slide.duration = 0.45f;
        slide.method = UITweenMethod.EaseOut;
        slide.ignoreTimeScale = false;
        slide.enabled = false;
        // parked above the canvas until the slide plays
        dialog.transform.localPosition = slide.from;
        tut.dialogPanel = slide;
        var d = dialog.transform;
        UiKit.Card(d, "Dialog card", Vector2.Zero, DialogSize, -1);

        // first page: what the fight is about
        var first = UiKit.Group(d, "First panel");
        var f = first.transform;
        UiKit.Label(f, "Welcome", "Welcome to the training!", new Vector2(0f, 140f), UiTheme.Heading, UiTheme.Gold, 680f, 5);
        UiKit.Label(f, "Goal", "Three stickmen are waiting in the ring.", new Vector2(0f, 60f), UiTheme.Body, UiTheme.Text, 680f, 5);
        UiKit.Label(f, "Goal 2", "Knock them out - win or lose, you earn 500 coins.", new Vector2(0f, 14f), UiTheme.Body, UiTheme.Text, 680f, 5);
        UiKit.Label(f, "Next", "Next: the controls.", new Vector2(0f, -44f), UiTheme.Small, UiTheme.TextMuted, 680f, 5);
        var cont = UiKit.Button(f, "Continue", "Continue", new Vector2(0f, -124f), new Vector2(300f, UiTheme.ButtonMedium), UiTheme.Primary, tut.ShowSecondPanel, depth: 10);
        cont.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        BindingHint.Attach(UiKit.Label(f, "Enter hint", "", new Vector2(0f, -186f), UiTheme.Tiny, UiTheme.TextMuted, 300f, 5), null, null, InputAction.MenuPress);
        tut.panelFirst = first;

        // second page: the controls, keys and pad beside the on-screen buttons the hints point at
        var second = UiKit.Group(d, "Second panel");
        var s = second.transform;
        UiKit.Label(s, "Controls title", "Controls", new Vector2(0f, 152f), UiTheme.Heading, UiTheme.Gold, 680f, 5);
        UiKit.LabelLeft(s, "Keys header", "Keyboard", new Vector2(-30f, 106f), UiTheme.Small, UiTheme.TextMuted, 5);
        UiKit.LabelLeft(s, "Pad header", "Pad", new Vector2(190f, 106f), UiTheme.Small, UiTheme.TextMuted, 5);
        for (int i = 0; i < ControlRows.Length; i++)
        {
            float y = 70f - i * 34f;
            var (action, actions) = ControlRows[i];
            UiKit.LabelLeft(s, "Action " + i, action, new Vector2(-340f, y), UiTheme.Small, UiTheme.Text, 5);
            var keys = UiKit.LabelFit(s, "Keys " + i, "", new Vector2(-30f + 105f, y), UiTheme.Small, Color.white, 210f, 5);
            keys.alignment = UILabelAlignment.Left;
            BindingHint.Attach(keys, null, pad: false, actions);
            var pad = UiKit.LabelFit(s, "Pad " + i, "", new Vector2(190f + 80f, y), UiTheme.Small, UiTheme.TextMuted, 160f, 5);
            pad.alignment = UILabelAlignment.Left;
            BindingHint.Attach(pad, null, pad: true, actions);
        }
        var toBattle = UiKit.Button(s, "To Battle", TutorialController.ToBattleText, new Vector2(0f, -130f), new Vector2(320f, UiTheme.ButtonMedium), Color.white,
            tut.ToBattle, sprite: TutorialController.LockedSprite, depth: 10);
        tut.toBattleButton = toBattle.GetComponent<UISprite>()!;
        tut.lbToBattle = UiKit.Caption(toBattle)!;
        BindingHint.Attach(UiKit.Label(s, "Enter hint", "", new Vector2(0f, -188f), UiTheme.Tiny, UiTheme.TextMuted, 300f, 5), null, null, InputAction.MenuPress);
        tut.panelSecond = second;
        // measured where it comes to rest; the slide moves it inside its anchor, from above the canvas at any scale.
        // It shrinks with the scale but grows no larger than built: the columns beside it are the hints'
        dialog.transform.localPosition = slide.to;
        UIAnchor.Pin(dialog, UIAnchorPoint.Centre).Within(-DialogSize.X / 2f, DialogPos.Y - DialogSize.Y / 2f, DialogSize.X / 2f, DialogPos.Y + DialogSize.Y / 2f);
        dialog.transform.localPosition = slide.from;
    }

    private static void BuildPostPanel(Transform ui, TutorialController tut)
    {
        var post = UiKit.Group(ui, "Tutorial post panel");
        UiKit.Blocker(post.transform, "Post shade", 0.55f, 0);
        var dialog = UiKit.Group(post.transform, "End score dialog", new Vector2(0f, 20f));
        var pop = dialog.AddComponent<TweenScale>();
        pop.from = new Vector3(0.2f, 0.2f, 1f);
        pop.to = Vector3.One;
        pop.duration = 0.35f;
        pop.method = UITweenMethod.BounceOut;
        pop.ignoreTimeScale = false;
        pop.enabled = false;
        tut.dialogEndScore = pop;
        var d = dialog.transform;
        UiKit.Card(d, "End card", Vector2.Zero, new Vector2(640f, 380f), -1);
        UiKit.Label(d, "End title", "Training complete!", new Vector2(0f, 130f), UiTheme.Heading, UiTheme.Gold, 600f, 5);
        tut.lbResult = UiKit.Label(d, "End result", "", new Vector2(0f, 66f), UiTheme.Body, UiTheme.Text, 600f, 5);
        UiKit.LabelRight(d, "Reward", "+" + TutorialController.Reward, new Vector2(40f, -10f), UiTheme.Title, UiTheme.Gold, 5);
        UiKit.Sprite(d, "Reward coin", "coin", new Vector2(82f, -10f), new Vector2(60f, 60f), Color.white, 5);
        var done = UiKit.Button(d, "Collect", "Collect", new Vector2(0f, -106f), new Vector2(300f, UiTheme.ButtonMedium), UiTheme.Primary, tut.CompleteTutorial, depth: 10);
        done.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        BindingHint.Attach(UiKit.Label(d, "Enter hint", "", new Vector2(0f, -170f), UiTheme.Tiny, UiTheme.TextMuted, 300f, 5), null, null, InputAction.MenuPress);
        tut.panelPost = post;
        UIAnchor.Pin(dialog, UIAnchorPoint.Centre);
    }

    /// <summary>
    /// Gold rings over the on-screen controls, each with its key in a tag; they pop in one after another. The rings
    /// grow with the hand of buttons they circle, so at any UI scale they sit on them. The tags stand in the two
    /// columns beside the dialog (walking and the power-ups left, the fight buttons right, each above its buttons) and
    /// grow only as wide as their column: at 150 % the buttons fill the strip under the dialog.
    /// </summary>
    private static GameObject[] BuildHints(Transform ui, Transform controls)
    {
        var root = UiKit.Group(ui, "Hints");
        var leftHand = controls.Find("Walk left")!.GetComponent<UIAnchor>()!;
        var rightHand = controls.Find("Attack")!.GetComponent<UIAnchor>()!;
        var hints = new[]
        {
            Hint(root.transform, "Walk hint", leftHand, new[] { (ControllerView.WalkLeftPos, ControllerView.WalkSize), (ControllerView.WalkRightPos, ControllerView.WalkSize) },
                "hint.walk", new Vector2(-TagColumnX, -180f), InputAction.WalkLeft, InputAction.WalkRight),
            Hint(root.transform, "Jump hint", rightHand, new[] { (ControllerView.JumpPos, ControllerView.JumpSize) }, "hint.jump", new Vector2(TagColumnX, -105f), InputAction.Jump),
            Hint(root.transform, "Attack hint", rightHand, new[] { (ControllerView.AttackPos, ControllerView.AttackSize) }, "hint.attack", new Vector2(TagColumnX, -160f), InputAction.Attack),
            Hint(root.transform, "Throw hint", rightHand, new[] { (ControllerView.ThrowPos, ControllerView.ThrowSize) }, "hint.throw", new Vector2(TagColumnX, -50f), InputAction.Throw),
            Hint(root.transform, "Power-up hint", leftHand, ControllerView.PowerUpPos.Select(p => (p, ControllerView.PowerUpSize)).ToArray(),
                "hint.powerups", new Vector2(-TagColumnX, -110f), InputAction.PowerUpHeal, InputAction.PowerUpImmortal, InputAction.PowerUpFreeze),
        };
        // each column's tags grow as one block, so their rows keep their spacing
        float side = DialogSize.X / 2f + TagGap;
        foreach (var (hand, from, to) in new[] { (leftHand, -UIRoot.CanvasWidth / 2f, -side), (rightHand, side, UIRoot.CanvasWidth / 2f) })
        {
            var tags = hints.Where(h => h.transform.localPosition.X < 0f == (from < 0f)).Select(h => h.transform.Find(h.name + " tag")!.gameObject).ToArray();
            UIAnchor.PinTogether(hand.point, tags);
            foreach (var tag in tags) tag.GetComponent<UIAnchor>()!.Within(from, -UIRoot.CanvasHeight / 2f, to, UIRoot.CanvasHeight / 2f);
        }
        // scaled down only now: the tags are measured at the size they pop to
        foreach (var h in hints) h.transform.localScale = h.GetComponent<TweenScale>()!.from;
        return hints;
    }

    /// <summary>The tags keep this far from the dialog's sides.</summary>
    private const float TagGap = 4f;

    /// <summary>Centre x of the hint tags' columns (mirrored on the left), halfway between the dialog's side and the canvas edge.</summary>
    private static float TagColumnX => (DialogSize.X / 2f + TagGap + UIRoot.CanvasWidth / 2f) / 2f;

    private static GameObject Hint(Transform parent, string name, UIAnchor hand, (Vector2 pos, float size)[] rings, string captionKey, Vector2 labelPos, params InputAction[] actions)
    {
        // the hint's origin is its tag, so the pop grows out of it; the rings sit where their buttons are
        var go = UiKit.Group(parent, name, labelPos);
        var ringGroup = UiKit.Group(go.transform, name + " rings");
        foreach (var (pos, size) in rings)
        {
            UiKit.Sprite(ringGroup.transform, name + " ring", "hint_ring", pos - labelPos, new Vector2(size + 20f, size + 20f), HintColor, 30);
        }
        var tag = UiKit.Group(go.transform, name + " tag");
        var pill = UiKit.Sprite(tag.transform, name + " pill", "ui_pill", Vector2.Zero, new Vector2(200f, 40f), UiTheme.Ink.WithAlpha(0.9f), 31);
        var label = UiKit.Label(tag.transform, name + " text", "", Vector2.Zero, UiTheme.Small, HintColor, 600f, 32);
        var hint = BindingHint.Attach(label, captionKey, pad: null, actions);
        hint.joiner = "  ";
        hint.firstPadOnly = true;
        hint.pill = pill;
        hint.Refresh();
        UIAnchor.PinLike(ringGroup, hand);
        var tw = go.AddComponent<TweenScale>();
        tw.from = new Vector3(0f, 0f, 1f);
        tw.to = Vector3.One;
        tw.duration = 0.3f;
        tw.method = UITweenMethod.BounceOut;
        tw.ignoreTimeScale = false;
        tw.enabled = false;
        return go;
    }
}
