using System.Globalization;
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Input;
using Ragline.Engine.Prefs;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.Bench.Fuzz;

/// <summary>
/// "monkey": random keys, clicks, pad presses and pointer moves on every screen, from the splash on, for a stretch of
/// game time, with the saves in a real file store. Fails on exceptions the game caught and logged and on values of the
/// save outside their ranges; prints the longest stretch in which no input changed which screens were open (a long
/// fight is one, a screen that traps the player would be a very long one), to look into by hand.
///   dotnet run -c Release --project bench/Ragline.Bench -- monkey [minutes] [seed=N]
/// </summary>
public static class MonkeyRun
{
    private static readonly Key[] Keys =
    [
        Key.Escape, Key.Enter, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.W, Key.Space, Key.J,
        Key.Q, Key.E, Key.P, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.B,
    ];

    public static int Run(string[] args)
    {
        float minutes = 15f;
        int seed = 18;
        foreach (string a in args)
        {
            if (float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out float m)) minutes = m;
            else if (a.StartsWith("seed=", StringComparison.Ordinal)) seed = int.Parse(a.AsSpan(5), CultureInfo.InvariantCulture);
        }
        Log.ConsoleEnabled = false;
        int exceptions = 0;
        string? firstException = null;
        Log.Written += (level, text) =>
        {
            if (level != LogLevel.Error || !text.Contains("\n   at ", StringComparison.Ordinal)) return;
            exceptions++;
            firstException ??= text;
        };

        string data = Path.Combine(Path.GetTempPath(), "ragline-monkey-" + Guid.NewGuid().ToString("N"));
        var random = new Random(seed);
        int actions = 0, restarts = 0, badValues = 0, longest = 0;
        string longestScreens = "";
        try
        {
            using var store = new FilePrefsStore(data);
            PlayerPrefs.Use(store);
            GameRandom.Seed(seed);
            Storage.Reset();
            var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
            content.Services = Ragline.Services.ServicesSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"), data);
            int frames = (int)(minutes * 3600f);
            string screens = "";
            int sinceChange = 0;
            for (int frame = 0; frame < frames;)
            {
                // one sitting: from the splash until the Quit button (then the player starts the game again)
                using (var host = new HeadlessHost())
                {
                    host.Audio.KeepRequests = false;
                    GameplayScene.Register(content);
                    SceneFlow.Register();
                    SceneManager.LoadScene(SceneFlow.Splash);
                    for (; frame < frames && !Application.quitRequested; frame++)
                    {
                        if (random.Next(8) == 0)
                        {
                            Act(host.Script, random);
                            actions++;
                        }
                        host.Step();
                        if (frame % 60 != 0) continue;
                        string now = OpenScreens();
                        sinceChange = now == screens ? sinceChange + 60 : 0;
                        screens = now;
                        if (sinceChange > longest)
                        {
                            longest = sinceChange;
                            longestScreens = now;
                        }
                        if (PersistenData.Coin is < 0 or > PersistenData.MaxCoins || PersistenData.QuickPlayLevel is < 0 or > PersistenData.MaxQuickPlayLevel)
                            badValues++;
                    }
                }
                if (frame < frames) restarts++;
            }
            store.Save();
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        Console.WriteLine($"monkey: {minutes:0.#} game min, {actions} actions, {restarts} restarts after Quit: {exceptions} exceptions, {badValues} bad saved values; longest stretch without a change of screens {longest / 3600f:0.0} min, on {longestScreens} (seed {seed})");
        if (firstException != null) Console.WriteLine("first exception: " + firstException);
        return exceptions + badValues == 0 ? 0 : 1;
    }

    private static void Act(ScriptedInput input, Random random)
    {
        var point = new Vector2(random.NextSingle() * UIRoot.CanvasWidth, random.NextSingle() * UIRoot.CanvasHeight);
        switch (random.Next(10))
        {
            case < 4: input.Tap(Keys[random.Next(Keys.Length)]); break;
            case < 7: input.Click(point); break;
            case 7: input.MoveMouse(point); break;
            case 8: input.ConnectPad().PressPad((PadButton)random.Next(Enum.GetValues<PadButton>().Length)); break;
            default: input.Hold(Keys[random.Next(Keys.Length)], random.Next(10, 120)); break;
        }
    }

    /// <summary>The names of the active canvases' top-level screens, as one text that changes when a screen opens or closes.</summary>
    private static string OpenScreens() =>
        string.Join(",", EngineObject.FindObjectsOfType<UIRoot>().Where(r => r.gameObject.activeInHierarchy).Select(r => r.gameObject.name).Order(StringComparer.Ordinal))
        + "|" + SceneManager.GetActiveScene()?.name;
}
