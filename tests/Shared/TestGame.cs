using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;

namespace Ragline.Tests.Shared;

/// <summary>
/// The one way a test fixture gets a game: a fresh engine context, current for the test that made it, with a seeded
/// random source and an empty in-memory preference store, and the headless host that steps it. Disposing the host
/// ends the game; nothing has to be put back, since no other test ever sees the context.
/// </summary>
public static class TestGame
{
    public static HeadlessHost Start(int seed, float frameTime = Time.DefaultFixedDeltaTime, bool draw = false)
    {
        var context = EngineContext.StartNew();
        GameRandom.Seed(seed);
        PlayerPrefs.Use(new MemoryPrefsStore());
        return new HeadlessHost(frameTime, draw, context);
    }
}
