using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Progress;
using Ragline.Session;
using Ragline.Templates;

namespace Ragline.Tests.Combat;

/// <summary>
/// A bare arena for hazard tests, headless: the checked content, a camera at the game's place, no session, no
/// walls, and real stickmen from the game's template, standing still on demand (frozen with their colliders on)
/// with single parts let loose to touch things.
/// </summary>
public abstract class HazardFixture : IDisposable
{
    private readonly Prefab stickman;

    protected HazardFixture()
    {
        Host = Ragline.Tests.Shared.TestGame.Start(11);
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(-10f, 0f, 0f);
        cam.AddComponent<Camera>();
        stickman = StickmanTemplate.Create(content.Sounds);
    }

    protected HeadlessHost Host { get; }

    /// <summary>A stickman with 100 health whose feet stand at (0, y, z), past its spawn protection, held still.</summary>
    protected CharacterInformation Stickman(float y, float z, string name = "Stickman")
    {
        var go = stickman.Instantiate(new Vector3(0f, y, z), Quaternion.Identity);
        go.name = name;
        var info = go.GetComponent<CharacterInformation>()!;
        var ai = go.GetComponent<Ragline.AI.AIController>();
        if (ai != null) ai.enabled = false;
        info.SetOutFit(Storage.instance.outfits[0]);
        Host.Step();
        info.characterHealth.Respawn(100f);
        info.Freeze(true);
        Host.RunFor(0.6f);
        return info;
    }

    /// <summary>The body of the stickman's part called <paramref name="part"/> ("Hand_R", "Head", "Torso" …).</summary>
    protected static Rigidbody Part(CharacterInformation info, string part) => info.rigidbodies.Single(rb => rb.name == part);

    /// <summary>A loose box (a stand-in for a dropped weapon or a crate) with no gravity.</summary>
    protected static Rigidbody Box(Vector3 position, float size = 0.4f, float mass = 1f)
    {
        var go = new GameObject("Box");
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(size, size, size);
        return rb;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
