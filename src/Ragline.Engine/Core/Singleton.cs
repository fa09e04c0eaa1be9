namespace Ragline.Engine.Core;

/// <summary>
/// The one shape of a behaviour the game has one of (the session, the services' bridges, the coin counter …): the
/// behaviour registers itself when it wakes and leaves when destroyed; <see cref="Instance"/> reads null once it is
/// gone. The place is held by the game's context, so two games each have their own.
/// </summary>
public static class Singleton<T> where T : MonoBehaviour, new()
{
    private sealed class Place
    {
        public T? value;
    }

    private static Place Of => EngineContext.Current.Get<Place>();

    /// <summary>The game's live instance, or null.</summary>
    public static T? Instance => Of.value is { } v && v != null ? v : null;

    /// <summary>Takes the place unless another live instance holds it; false tells the newcomer to remove itself.</summary>
    public static bool Register(T candidate)
    {
        var place = Of;
        if (place.value != null && !ReferenceEquals(place.value, candidate)) return false;
        place.value = candidate;
        return true;
    }

    /// <summary>Takes the place whoever held it (the newest instance is the one that counts).</summary>
    public static void Take(T candidate) => Of.value = candidate;

    /// <summary>Gives the place up, if <paramref name="leaving"/> holds it.</summary>
    public static void Leave(T leaving)
    {
        var place = Of;
        if (ReferenceEquals(place.value, leaving)) place.value = null;
    }

    /// <summary>The live instance, made on a new object named <paramref name="name"/> when there is none.</summary>
    public static T GetOrCreate(string name)
    {
        if (Instance is { } live) return live;
        var made = new GameObject(name).AddComponent<T>();
        return Instance ?? made;
    }
}
