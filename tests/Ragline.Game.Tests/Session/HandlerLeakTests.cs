using System.Reflection;
using Ragline.Engine.Core;
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>
/// Every subscription a behaviour makes is undone in its OnDisable or OnDestroy: after a scene change no event of the
/// game — the static ones the context keeps (coins, language, music, analytics, scene loads, the log) and the
/// events of the objects that live on — still calls a destroyed component.
/// </summary>
public sealed class HandlerLeakTests
{
    private const string Empty = "Handler leak empty";

    public static TheoryData<string> Targets => new() { Empty, SceneFlow.Tutorial, GameplayScene.Name };

    [Theory]
    [MemberData(nameof(Targets))]
    public void After_a_scene_change_no_event_calls_a_destroyed_component(string target)
    {
        using var match = new HeadlessMatch(Path.Combine(AppContext.BaseDirectory, "content"), seed: 6);
        match.RunSeconds(6);
        var before = match.Read(() => EngineObject.FindObjectsOfType<MonoBehaviour>(includeInactive: true));
        Assert.NotEmpty(before);

        match.Read(() =>
        {
            SceneFlow.Register();
            SceneManager.Register(Empty, _ => { });
            SceneManager.LoadScene(target);
            return 0;
        });
        match.Step(3);

        var leaks = match.Read(() => Leaks(match.Context)).ToList();
        Assert.True(leaks.Count == 0, "handlers of destroyed components are still subscribed:\n" + string.Join("\n", leaks));
        // the scene change did end the old scene's behaviours
        Assert.Contains(before, b => b.IsDestroyed);
    }

    /// <summary>"event: handler" for every handler, on an event of the context or of a live object, whose owner is destroyed.</summary>
    private static IEnumerable<string> Leaks(EngineContext context)
    {
        var slots = (object?[])typeof(EngineContext).GetField("slots", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(context)!;
        var holders = slots.Where(s => s != null).Cast<object>()
            .Concat(EngineObject.FindObjectsOfType<Component>(includeInactive: true));
        foreach (var holder in holders)
        {
            for (var type = holder.GetType(); type != null && type != typeof(object); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!typeof(Delegate).IsAssignableFrom(field.FieldType) || field.GetValue(holder) is not Delegate d) continue;
                    foreach (var handler in d.GetInvocationList())
                    {
                        if (Owner(handler.Target) is { IsDestroyed: true } dead)
                            yield return $"{type.Name}.{field.Name}: {handler.Method.Name} of destroyed {dead.GetType().Name} '{dead.name}'";
                    }
                }
            }
        }
    }

    /// <summary>The component a handler belongs to: its target, or the component a lambda's closure holds.</summary>
    private static EngineObject? Owner(object? target)
    {
        if (target is EngineObject o) return o;
        if (target == null) return null;
        foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.GetValue(target) is Component c) return c;
        }
        return null;
    }
}
