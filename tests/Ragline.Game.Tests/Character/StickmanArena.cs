using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Tests.Session;
using Ragline.Session;
using Ragline.Templates;

namespace Ragline.Tests.Character;

/// <summary>
/// A headless arena for stickman tests: a runtime of its own, the preferences in memory, the shipped content, a
/// static floor with its top at y = 0 and stickmen from the real template, stepped through the host's frame loop
/// (one physics step per frame). With a session the real gameplay scene is loaded (menu up, no match), giving
/// <see cref="Game.instance"/> with its controller, damage display and mission totals; the test's own stickmen
/// then fill the session's player slots.
/// </summary>
public abstract class StickmanArena : IDisposable
{
    protected const float Dt = 1f / 60f;

    private int nextSlot;

    protected StickmanArena(bool withSession = false)
    {
        Host = Ragline.Tests.Shared.TestGame.Start(11);
        Content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        if (withSession)
        {
            TodayDone.Store();
            GameplayScene.Register(Content);
            SceneManager.LoadScene(GameplayScene.Name);
            Host.Step(2);
            Session = Game.instance ?? throw new InvalidOperationException("the scene has no session");
            Template = Session.playerPrefab;
        }
        else
        {
            Runtime.RethrowExceptions = true;
            Template = StickmanTemplate.Create(Content.Sounds);
        }
    }

    protected GameContent Content { get; }

    protected HeadlessHost Host { get; }

    /// <summary>The match session, when the fixture was made with one.</summary>
    protected Game? Session { get; }

    protected Prefab Template { get; }

    protected static OutfitData PlainOutfit => Storage.instance.outfits[0];

    /// <summary>Stickmen keep the template's computer fighter switched on; tests that steer every stickman themselves turn this off.</summary>
    protected bool SpawnWithBrains { get; set; } = true;

    /// <summary>A stickman standing with its feet at (0, <paramref name="y"/>, <paramref name="z"/>), alive with 100 health, on its own physics layer (and in the next player slot of the session); see <see cref="SpawnWithBrains"/>.</summary>
    protected CharacterInformation Spawn(float z, float y = 0f)
    {
        var go = Template.Instantiate(new Vector3(0f, y, z), Quaternion.Identity);
        int slot = nextSlot++;
        Game.SetCharacterLayer(go, 9 + slot % 4);
        var info = go.GetComponent<CharacterInformation>()!;
        var ai = go.GetComponent<Ragline.AI.AIController>();
        if (ai != null && !SpawnWithBrains) ai.enabled = false;
        info.SetOutFit(PlainOutfit);
        info.characterHealth.Respawn(100f);
        if (Session != null && slot < Session.players.Length) Session.players[slot] = info;
        return info;
    }

    /// <summary>A static box collider of <paramref name="size"/> centred on <paramref name="centre"/>.</summary>
    protected static BoxCollider Block(string name, Vector3 centre, Vector3 size, string tag = "Ground")
    {
        var go = new GameObject(name, centre) { tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A wide floor with its top at <paramref name="top"/>.</summary>
    protected static BoxCollider Floor(float top = 0f) => Block("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(4f, 1f, 60f));

    /// <summary>A bare weapon: a small box body with the weapon component, free.</summary>
    /// <param name="hidden">Made on an inactive object (it wakes once shown).</param>
    protected static Weapon LooseWeapon(Vector3 position, int ammo = 0, bool hidden = false)
    {
        var go = new GameObject("Weapon", position);
        if (hidden) go.SetActive(false);
        go.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        var w = go.AddComponent<Weapon>();
        w.currentAmmo = ammo;
        return w;
    }

    protected void Frames(int n) => Host.Step(n);

    protected void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Steps until <paramref name="done"/> holds; false when <paramref name="maxSeconds"/> pass first.</summary>
    protected bool RunUntil(Func<bool> done, float maxSeconds) => Host.RunUntil(done, maxSeconds);

    protected int Sounds(string clip) => Host.Audio.PlayCount(clip);

    public virtual void Dispose()
    {
        Host.Dispose();
        Runtime.RethrowExceptions = false;
        GC.SuppressFinalize(this);
    }
}
