using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Engine.Tests.Physics;

/// <summary>Base of the physics tests: a fresh runtime with exceptions surfacing, and builders for small scenes.</summary>
public abstract class PhysicsScene : IDisposable
{
    protected const float H = 1f / 60f;

    protected PhysicsScene()
    {
        Runtime.Reset();
        Runtime.RethrowExceptions = true;
        GameRandom.Seed(1234);
    }

    public virtual void Dispose()
    {
        Runtime.Reset();
        Runtime.RethrowExceptions = false;
    }

    /// <summary>Runs physics steps through the engine's fixed-step loop.</summary>
    protected static void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Runtime.FixedStep(H);
    }

    /// <summary>A static floor whose top face is at y = <paramref name="top"/>.</summary>
    protected static BoxCollider Floor(float top = 0f, int layer = 0, string name = "Floor")
    {
        var go = new GameObject(name, new Vector3(0f, top - 0.5f, 0f)) { layer = layer };
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 1f, 40f);
        return box;
    }

    protected static Rigidbody Box(Vector3 position, float size = 1f, float mass = 1f, int layer = 0, string name = "Box")
    {
        var go = new GameObject(name, position) { layer = layer };
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    protected static Rigidbody Ball(Vector3 position, float radius = 0.25f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name, position);
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A unit box floating in space: no gravity, no drag.</summary>
    protected static Rigidbody FreeBody(float mass = 1f, Vector3 position = default)
    {
        var go = new GameObject("Free", position);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        rb.angularDrag = 0f;
        return rb;
    }
}
