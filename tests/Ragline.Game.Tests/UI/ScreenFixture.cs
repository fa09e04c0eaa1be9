using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Services;
using Ragline.Tests.Session;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>
/// The real gameplay scene with its screens, headless, plus what screen tests need: clicks on real buttons through
/// the scripted mouse, the scripted service stand-ins (videos, interstitials, the network) and the analytics events.
/// </summary>
public abstract class ScreenFixture : MatchFixture, IDisposable
{
    protected ScreenFixture()
    {
        AnalyticsManager.EventLogged += OnEvent;
    }

    protected List<(string name, string parameters)> Events { get; } = new();

    protected IngameUI Ingame => Game.ingameUI;

    protected IronSourceBridge Ads => IronSourceBridge.instance;

    protected static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name + " in the scene");

    /// <summary>The shown object called <paramref name="name"/>.</summary>
    protected static GameObject Named(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("nothing called " + name + " is shown");

    /// <summary>Clicks <paramref name="target"/> where it is drawn: the mouse goes down on one frame and up on the next.</summary>
    protected void Click(GameObject target)
    {
        Assert.True(target.activeInHierarchy, target.name + " is not shown");
        var w = target.GetComponent<UIWidget>() ?? throw new InvalidOperationException(target.name + " has no widget");
        Host.Script.Click(w.canvasRect.center);
        Host.Step(2);
    }

    protected void Click(Component target) => Click(target.gameObject);

    /// <summary>Ends the match the way the session does and waits until the result screen is up (and its parts have slid in).</summary>
    protected void FinishMatch(bool win)
    {
        if (win)
        {
            foreach (var o in Opponents) Kill(o, Player);
        }
        else
        {
            Kill(Player, Opponents.First());
        }
        Assert.True(Host.RunUntil(() => Ingame.panelPostGame.activeSelf, 5f), "no result screen");
        Host.RunFor(0.8f);
    }

    private void OnEvent(string name, string parameters) => Events.Add((name, parameters));

    public new void Dispose()
    {
        AnalyticsManager.EventLogged -= OnEvent;
        base.Dispose();
    }
}
