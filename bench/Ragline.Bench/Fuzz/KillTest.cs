using System.Diagnostics;
using Ragline.Engine.Prefs;

namespace Ragline.Bench.Fuzz;

/// <summary>
/// The kill -9 check of the preference store. <see cref="RunWriter"/> is the child: it writes a growing counter
/// (and a text large enough that a write takes a while) through the real file store, saving after every change and
/// printing each value once its save returned. <see cref="KillOnce"/> starts it, kills it without warning at a
/// random moment, and checks that the save on disk parses, is never older than the last value reported as saved,
/// and was not moved aside.
/// </summary>
public static class KillTest
{
    public const string WriterCommand = "prefs-writer";
    public const string CounterKey = "Counter";

    /// <summary>The child's loop; never returns.</summary>
    public static void RunWriter(string dir)
    {
        using var store = new FilePrefsStore(dir);
        int start = store.GetInt(CounterKey, 0);
        string padding = new('p', 200_000);
        for (int i = start + 1; ; i++)
        {
            store.SetInt(CounterKey, i);
            store.SetString("Padding", padding + i);
            store.Save();
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    public sealed record Result(bool Held, int Acknowledged, int OnDisk, string Note);

    /// <summary>One kill of a writer started with <paramref name="startWriter"/>, after it has saved at least once and <paramref name="delayMs"/> more.</summary>
    public static Result KillOnce(string dir, Func<string, ProcessStartInfo> startWriter, int delayMs)
    {
        var info = startWriter(dir);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the writer did not start");
        int acknowledged = -1;
        var firstSave = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (int.TryParse(e.Data, out int n))
            {
                Volatile.Write(ref acknowledged, n);
                firstSave.Set();
            }
        };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!firstSave.Wait(TimeSpan.FromSeconds(30)))
        {
            child.Kill();
            return new Result(false, -1, -1, "the writer never saved");
        }
        Thread.Sleep(delayMs);
        int before = Volatile.Read(ref acknowledged);
        child.Kill(); // SIGKILL: no exit handler, no flush
        child.WaitForExit();
        int last = Math.Max(before, Volatile.Read(ref acknowledged));

        if (Directory.GetFiles(dir, "prefs.corrupt-*").Length > 0)
            return new Result(false, last, -1, "a save was moved aside as unreadable");
        using var store = new FilePrefsStore(dir);
        int onDisk = store.GetInt(CounterKey, -1);
        bool held = onDisk >= last && store.LoadProblems.Count == 0 && store.GetString("Padding").EndsWith(onDisk.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return new Result(held, last, onDisk, held ? "" : $"the save holds {onDisk}, the writer had reported {last}");
    }
}
