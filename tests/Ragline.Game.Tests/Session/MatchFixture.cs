/*
 * Puts the real gameplay scene on a headless host and gives derived tests their shared steps. The
 * constructor leaves the scene loaded with no match begun, so a test calls StartMatch first, then
 * WaitForFight before it deals damage. Tests move time on by stepping or running the host, and
 * after each frame the time label is checked for a new announcement.
 */
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Services;
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>
/// The real gameplay scene, headless: the session, its screens, the stickman template and the shipped maps.
/// Records every announcement the session makes with the scaled time it appeared at.
/// </summary>
public abstract class MatchFixture : IDisposable
{

    protected MatchFixture()
    {
        Host = Ragline.Tests.Shared.TestGame.Start(7);
        TodayDone.Store();
        Content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        // Hooked up before the scene loads so that its first frames are seen too;
        // RecordAnnouncement therefore has to cope with a null Game.instance.
        Host.FrameDone += RecordAnnouncement;
        GameplayScene.Register(Content);
        SceneManager.LoadScene(GameplayScene.Name);
        Host.Step(2);
        Game = Game.instance ?? throw new InvalidOperationException("the scene has no session");
    }

    protected GameContent Content { get; }

    protected HeadlessHost Host { get; }

    protected Game Game { get; }

    protected List<(string text, float time)> Announcements { get; } = new();

    protected CharacterInformation Player => Game.players[0]!;

    /// <summary>
    /// Evaluated afresh on each enumeration, so it follows Game.players into a new match; call
    /// ToList to keep hold of the same fighters.
    /// </summary>
    protected IEnumerable<CharacterInformation> Opponents => Game.players.Skip(1).Select(p => p!);

    protected void StartMatch(bool allowComputer = true)
    {
        Game.AllowComputer = allowComputer;
        Game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
    }

    /// <summary>Runs until the countdown has ended and everyone can be hurt.</summary>
    protected void WaitForFight()
    {
        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 5f), "the fight never started");
        Host.RunFor(0.2f);
    }

    /// <summary>
    /// 10000 is far above any health at the levels used here, and a null attacker credits nobody
    /// with the death.
    /// </summary>
    protected void Kill(CharacterInformation victim, CharacterInformation? attacker) =>
        victim.characterHealth.TakeDamage(10000f, attacker, false);

    protected void KillOpponents(CharacterInformation? attacker)
    {
        foreach (var o in Opponents) Kill(o, attacker);
    }

    protected void SetRewardedVideo(bool available) => IronSourceBridge.instance.rewardAvailable = available;

    private void RecordAnnouncement()
    {
        var game = Game.instance;
        if (game == null) return;
        var label = game.ingameUI.lbTime;
        // Only a change of text is stored, so a label that shows "3" for many frames gives one
        // entry, timed at the first.
        if (Announcements.Count == 0 || Announcements[^1].text != label.text) Announcements.Add((label.text, Time.time));
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
