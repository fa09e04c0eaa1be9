using System.Collections;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Services;

namespace Ragline.Session;

/// <summary>
/// The splash: shows the title for eight seconds (any key, click or pad button cuts it short), then loads the
/// loader scene and asks for the start-up advertisement. It lives for the whole run; a second copy, made by
/// loading the splash again, removes itself and starts nothing.
/// </summary>
public sealed class GameLoaderStart : MonoBehaviour
{
    public const float SplashSeconds = 8f;


    /// <summary>Tips the splash and the loader show (scene data).</summary>
    public string[] tipPool = Array.Empty<string>();

    /// <summary>Seconds of the splash waited so far.</summary>
    public float waited { get; private set; }

    /// <summary>Set by a key, a click or a pad button during the splash.</summary>
    public bool skipRequested;

    /// <summary>True once the splash handed over to the loader.</summary>
    public bool leftSplash { get; private set; }

    public static GameLoaderStart? instance => Singleton<GameLoaderStart>.Instance;

    protected override void Start()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Singleton<GameLoaderStart>.Take(this);
        DontDestroyOnLoad(gameObject);
        StartCoroutine(ToMenuSceneGame());
    }

    protected override void OnDestroy()
    {
        Singleton<GameLoaderStart>.Leave(this);
    }

    protected override void Update()
    {
        if (leftSplash || skipRequested || waited < 0.25f) return;
        if (AnyPress()) skipRequested = true;
    }

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private static bool AnyPress()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        foreach (var k in Keys)
        {
            if (k != Key.None && Input.GetKeyDown(k)) return true;
        }
        if (!Input.gamepadConnected) return false;
        foreach (var b in PadButtons)
        {
            if (Input.GetPadButtonDown(b)) return true;
        }
        return false;
    }

    public IEnumerator ToMenuSceneGame()
    {
        while (waited < SplashSeconds && !skipRequested)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        yield return StartCoroutine(SplashToLoading());
    }

    public IEnumerator SplashToLoading()
    {
        leftSplash = true;
        yield return StartCoroutine(LoadYourAsyncScene(SceneFlow.Loader));
        VeltoBridge.instance.ShowAdsOnStartUp();
    }

    public IEnumerator LoadingToMenu()
    {
        yield return StartCoroutine(LoadYourAsyncScene("GamePlay"));
    }

    public void LoadSceneLoading() => LoadScene("Loading");

    public void LoadSceneMenu() => LoadScene("Menu");

    public void LoadScene(string sceneName) => StartCoroutine(LoadYourAsyncScene(sceneName));

    public void MenuScene()
    {
    }

    /// <summary>Loads <paramref name="sceneName"/> in the background, replacing the current scene, and ends when it is in.</summary>
    public IEnumerator LoadYourAsyncScene(string sceneName)
    {
        if (!SceneManager.IsRegistered(sceneName))
        {
            Log.Warning($"No scene called '{sceneName}' to load");
            yield break;
        }
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.isDone) yield return null;
    }
}
