/*
 * Turns map definitions into templates whose prefab holds a call to Build, so a map's tree is made
 * only when that call runs. Build opens the runtime's build bracket and owns the clean-up,
 * BuildTree fills the root with the Map component, spawn points and platforms, and HazardBuilder
 * adds the hazards last. Children are placed in the root's frame, so they move with it when its
 * tween runs.
 */
using System.Numerics;
using Ragline.Arena;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Session;

namespace Ragline.Templates;

/// <summary>Turns the checked map files into map templates: spawn points, platforms (static or falling) and hazards.</summary>
public static class MapBuilder
{
    public static MapTemplate[] CreateTemplates(IEnumerable<MapDefinition> maps) =>
        maps.Select(m => new MapTemplate(m.id, m.backgroundID, m.name, new Prefab("Map " + m.id, () => Build(m)))).ToArray();

    /// <summary>
    /// Builds the map's object tree; its components wake once it is complete. A failure part-way removes what was
    /// built, so no half of a map stays in the scene, and throws.
    /// </summary>
    public static GameObject Build(MapDefinition def)
    {
        Log.Info($"Building map {def.id} \"{def.name}\" ({def.file})");
        // Declared outside the try so the catch can reach it; it is still null if creating the
        // root itself throws.
        GameObject? root = null;
        Runtime.BeginBuild();
        try
        {
            root = new GameObject("Map " + def.id + " " + def.name);
            return BuildTree(def, root);
        }
        catch
        {
            // Runs before the finally block, so the half-built tree is gone by the time EndBuild
            // lets components wake.
            if (root != null) EngineObject.DestroyImmediate(root);
            throw;
        }
        finally
        {
            Runtime.EndBuild();
        }
    }

    private static GameObject BuildTree(MapDefinition def, GameObject root)
    {
        var map = root.AddComponent<Map>();
        map.id = def.id;
        map.backgroundID = def.backgroundID;
        var tween = root.AddComponent<TweenPosition>();
        // Off at first, so the map stays put until other code enables the tween.
        tween.enabled = false;
        tween.ignoreTimeScale = false;
        map.tweener = tween;

        var spawns = new Transform[def.spawnPoints.Count];
        for (int i = 0; i < spawns.Length; i++)
        {
            var sp = new GameObject("Spawn " + i, root.transform);
            sp.transform.localPosition = new Vector3(0f, def.spawnPoints[i].y, def.spawnPoints[i].z);
            spawns[i] = sp.transform;
        }
        map.spawnPosition = spawns;

        foreach (var p in def.platforms)
        {
            var go = new GameObject(p.name, root.transform);
            go.tag = "Ground";
            go.transform.localPosition = new Vector3(0f, p.y, p.z);
            go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.angle * MathUtil.Deg2Rad);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(1f, p.height, p.width);
            box.friction = 0.9f;
            var view = go.AddComponent<BlockRenderer>();
            view.size = new Vector2(p.width, p.height);
            // Skips the first character, the mark before the hex digits, so the string can't be
            // empty.
            Color32.TryParseHex(p.color.AsSpan(1), out var fill);
            view.fill = fill;
            if (p.kind == "unstable")
            {
                var rb = go.AddComponent<Rigidbody>();
                // Kinematic, so the platform holds its place instead of falling as soon as it
                // exists.
                rb.isKinematic = true;
                rb.mass = 50f;
                view.unstable = go.AddComponent<UnstablePlatf>();
            }
        }
        foreach (var h in def.hazards) HazardBuilder.Build(h, root.transform);
        return root;
    }
}
