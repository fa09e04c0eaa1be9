/*
 * Holds one scene node's components, active flag and layer, and reports changes to Runtime, which
 * keeps the object registry and runs the lifecycle callbacks. The node itself stores no children:
 * the transform tree links nodes, and the hierarchy queries recurse down it or loop up it. Both
 * ways of adding a component meet in AttachComponent, and Runtime then wakes a behaviour at once
 * or when the current build ends. Teardown is driven by Runtime, which removes the components
 * through RemoveComponent and then drops the node from its registry.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Ragline.Engine.Core;

/// <summary>A node of a scene: a name, a tag, a physics layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelfFlag = true;
    private int layerValue;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        // Added straight to the list because AttachComponent refuses transforms; this also keeps
        // the transform first in component order.
        components.Add(transform);
        scene = Runtime.ActiveScene;
        Runtime.Register(this);
        // The overloaded comparison treats a destroyed parent as null, so the new object then
        // stays a root.
        if (parent != null) transform.SetParent(parent, false);
    }

    public GameObject(string name, Vector3 position, Transform? parent = null) : this(name, parent)
    {
        transform.position = position;
    }

    public Transform transform { get; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0..31. Changing it re-filters this object's colliders.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            // Throws before anything is stored, so a rejected value leaves the old layer in place
            // and raises no event.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            if (layerValue == value) return;
            layerValue = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="layer"/> changes (the physics adapter listens).</summary>
    internal event Action<GameObject>? LayerChanged;

    public Scene? scene { get; internal set; }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy
    {
        get
        {
            // One inactive ancestor is enough to make the whole branch below it inactive.
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject.activeSelfFlag) return false;
            }
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The components themselves, for engine loops that must not box an enumerator.</summary>
    internal List<Component> ComponentList => components;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        bool wasActive = activeInHierarchy;
        activeSelfFlag = value;
        bool nowActive = activeInHierarchy;
        // Runtime hears only of a change in effective activity. Under an inactive parent,
        // SetActive(true) goes from false to false, so just the flag is stored and OnEnable waits
        // until the parent is activated.
        if (wasActive != nowActive) Runtime.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // Outside a build, on an active object, Awake and OnEnable run before this method returns,
        // so fields the caller sets afterwards come too late for them. Between BeginBuild and
        // EndBuild they are deferred.
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component of a type known only at run time; the annotation keeps its constructor in a trimmed build.</summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}"));
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("a game object has exactly one transform");
        // Attached and listed before Runtime is told, because that call may run Awake, which can
        // already use gameObject and find the component through GetComponent.
        c.Attach(this);
        components.Add(c);
        c.OnAttachedInternal();
        Runtime.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            // The first match in the order of adding wins, and T may be an interface. A component
            // merely queued for destruction is still returned.
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>First component of type T on this object or its descendants (depth-first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var r = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// One list is passed down the recursion, so results come parent first, then child by child,
    /// without a list per object.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags all the way up.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first visit of this object and all its descendants.</summary>
    public void VisitHierarchy(Action<GameObject> visit)
    {
        visit(this);
        for (int i = 0; i < transform.Children.Count; i++) transform.Children[i].gameObject.VisitHierarchy(visit);
    }

    /// <summary>
    /// Called by Runtime after OnDestroy has run, so during that callback the component is still
    /// listed.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void OnParentChanged()
    {
        // An object that becomes a root keeps the scene it had.
        if (transform.parent != null) scene = transform.parent.gameObject.scene;
    }

    /// <summary>
    /// Scans the objects in order of creation for an exact name and skips inactive ones, so null
    /// can also mean that the object is inactive.
    /// </summary>
    public static GameObject? Find(string name) => Runtime.FindGameObject(name);
}
