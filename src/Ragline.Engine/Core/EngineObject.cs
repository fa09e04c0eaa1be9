namespace Ragline.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene (game objects and components). A destroyed object compares
/// equal to null, so code can hold references to things that may be gone and test them with <c>== null</c>
/// or in a boolean context.
/// </summary>
public abstract class EngineObject
{
    // numbered per game, so two games number (and order, and hash) their objects alike
    protected EngineObject() => InstanceId = ++EngineContext.Current.lastObjectId;

    public int InstanceId { get; }

    public virtual string name { get; set; } = "";

    /// <summary>True once the object has been torn down (its OnDestroy ran).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a Destroy request and the moment it is carried out.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Set while the runtime tears the object down, so a callback that destroys it again does nothing.</summary>
    internal bool TearingDown;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Runtime.RequestDestroy(obj, delay);

    /// <summary>Destroys at once; for tests and teardown.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.DestroyNow(obj);

    /// <summary>Keeps a root game object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Runtime.MarkPersistent(go);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component => Runtime.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component => Runtime.FindObjectsOfType<T>(includeInactive);

    /// <summary>Like <see cref="FindObjectsOfType{T}(bool)"/>, into <paramref name="results"/> (cleared first) instead of a new list.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component => Runtime.FindObjectsOfType(results, includeInactive);
}
