using System.Numerics;

namespace Ragline.Engine.Core;

/// <summary>A loaded scene: the objects its builder created.</summary>
public sealed class Scene
{
    internal Scene(string name) => this.name = name;

    public string name { get; }

    public bool isLoaded { get; internal set; }

    public List<GameObject> GetRootGameObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in Runtime.AllObjects)
        {
            if (go.scene == this && go.transform.parent == null && !go.IsDestroyed) list.Add(go);
        }
        return list;
    }

    public override string ToString() => name;
}

/// <summary>Progress of an asynchronous scene load; <see cref="progress"/> runs from 0 to 1 over several frames.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string scene) => sceneName = scene;

    public string sceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 until it is set (a loader screen can hold the switch).</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes are builders registered by name. Loading one destroys the objects of the current scene (except
/// those kept with DontDestroyOnLoad) and runs the builder inside a build, so its components wake after
/// their fields are set.
/// </summary>
public static class SceneManager
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, Action<Scene>> builders = new();
        public readonly List<AsyncOperation> loads = new();
        public int AsyncLoadFrames = 6;
        public Scene PersistentScene = new("DontDestroyOnLoad");
        public Action<Scene>? sceneLoaded;
    }

    private static State S => EngineContext.Current.Get<State>();


    /// <summary>Frames an asynchronous load takes before it activates.</summary>
    public static int AsyncLoadFrames { get => S.AsyncLoadFrames; set => S.AsyncLoadFrames = value; }

    internal static Scene PersistentScene { get => S.PersistentScene; private set => S.PersistentScene = value; }

    public static event Action<Scene>? sceneLoaded { add => S.sceneLoaded += value; remove => S.sceneLoaded -= value; }

    public static void Register(string name, Action<Scene> builder) => S.builders[name] = builder;

    public static bool IsRegistered(string name) => S.builders.ContainsKey(name);

    public static IReadOnlyCollection<string> RegisteredScenes => S.builders.Keys;

    public static Scene? GetActiveScene() => Runtime.ActiveScene;

    public static Scene LoadScene(string name)
    {
        if (!S.builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered");
        Runtime.DestroySceneObjects(null);
        var scene = new Scene(name);
        Runtime.ActiveScene = scene;
        Runtime.BeginBuild();
        try
        {
            builder(scene);
        }
        finally
        {
            Runtime.EndBuild();
        }
        scene.isLoaded = true;
        Log.Info($"Scene '{name}' loaded");
        S.sceneLoaded?.Invoke(scene);
        return scene;
    }

    public static AsyncOperation LoadSceneAsync(string name)
    {
        if (!S.builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered");
        var op = new AsyncOperation(name);
        S.loads.Add(op);
        return op;
    }

    internal static void TickLoads()
    {
        if (S.loads.Count == 0) return;
        var op = S.loads[0];
        float step = 0.9f / Math.Max(1, S.AsyncLoadFrames);
        if (op.progress < 0.9f - 1e-4f)
        {
            op.progress = MathF.Min(0.9f, op.progress + step);
            return;
        }
        if (!op.allowSceneActivation) return;
        S.loads.RemoveAt(0);
        LoadScene(op.sceneName);
        op.Complete();
    }
}

/// <summary>
/// A template: a named builder that makes a fresh object tree. Its builder sets the template values of the
/// components; they wake once the whole tree is built.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> build;

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    public GameObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Runtime.BeginBuild();
        GameObject go;
        try
        {
            go = build();
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            go.transform.rotation = rotation;
        }
        finally
        {
            Runtime.EndBuild();
        }
        return go;
    }

    /// <summary>Instantiates and returns the first component of type T on the new root.</summary>
    public T Instantiate<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
    {
        var go = Instantiate(position, rotation, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"template '{name}' has no {typeof(T).Name} on its root");
    }

    public override string ToString() => name;
}
