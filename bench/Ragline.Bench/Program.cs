using System.Diagnostics;
using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Session;

// Headless match simulation: four stickmen on a map for a stretch of game time.
// Prints wall time per physics step, game seconds per wall second and bytes allocated per frame.
float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 60f;
Log.ConsoleLevel = LogLevel.Warning;
PlayerPrefs.Use(new MemoryPrefsStore());
GameRandom.Seed(1234);
var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
GameplayScene.Register(content);

using var host = new HeadlessHost();
SceneManager.LoadScene(GameplayScene.Name);
new GameObject("Autostart").AddComponent<AutostartMatch>();
host.RunFor(3.5f); // countdown and JIT warm-up

int frames = (int)(seconds * 60f);
long steps0 = (long)(Time.fixedTime / Time.fixedDeltaTime);
long bytes0 = GC.GetAllocatedBytesForCurrentThread();
int gc0 = GC.CollectionCount(0);
var sw = Stopwatch.StartNew();
host.Step(frames);
sw.Stop();
long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
long steps = (long)(Time.fixedTime / Time.fixedDeltaTime) - steps0;

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"game time {seconds:0} s, {frames} frames, {steps} physics steps, wall {sw.Elapsed.TotalSeconds:0.000} s"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"wall time per physics step (whole frame loop included): {sw.Elapsed.TotalMilliseconds / Math.Max(1, steps):0.000} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"game seconds per wall second: {seconds / sw.Elapsed.TotalSeconds:0.0}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"bytes allocated per frame: {bytes / (double)frames:0.0} (gen-0 collections: {GC.CollectionCount(0) - gc0})"));
Console.WriteLine(MatchSummary.Describe(seconds));
