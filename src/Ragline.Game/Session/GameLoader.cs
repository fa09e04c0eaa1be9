using System.Collections;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.Session;

/// <summary>The loader: loads the gameplay scene (or, on a first run, the tutorial) and shows the progress as a bar.</summary>
public sealed class GameLoader : MonoBehaviour
{
    /// <summary>Width of the bar at full progress.</summary>
    public const float FullWidth = 900f;

    public UISprite? sprLoad;

    /// <summary>"Gameplay" once the tutorial is done, "Tutorial" before.</summary>
    public static string ChooseScene() => PersistenData.TutorialCompleted ? SceneFlow.Gameplay : SceneFlow.Tutorial;

    /// <summary>The bar's width at load progress <paramref name="progress"/> (0 to 1), to the nearest unit.</summary>
    public static float BarWidth(float progress) => MathF.Round(progress * FullWidth, MidpointRounding.ToEven);

    protected override void Start() => StartCoroutine(LoadYourAsyncScene(ChooseScene()));

    public IEnumerator LoadYourAsyncScene(string sceneName)
    {
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.isDone)
        {
            if (sprLoad != null) sprLoad.width = BarWidth(op.progress);
            yield return null;
        }
    }
}
