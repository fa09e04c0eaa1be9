using Ragline.Engine.Core;
using Ragline.Progress;

namespace Ragline.Session;

/// <summary>Stands in for the first-run tutorial until it exists: marks it done and goes back to the loader, which then opens the game.</summary>
public sealed class TutorialPlaceholder : MonoBehaviour
{
    protected override void Start()
    {
        PersistenData.TutorialCompleted = true;
        SceneManager.LoadSceneAsync(SceneFlow.Loader);
    }
}
