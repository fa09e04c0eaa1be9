namespace Ragline.Tests.Shared;

/// <summary>
/// One real window at a time on this machine: the test projects run side by side, and two of them opening windows
/// on the same virtual display at once is the one thing that ever crashed a test host. Held for the life of a test
/// that opens a window; a lock file no one holds any more is simply taken over.
/// </summary>
public sealed class WindowLock : IDisposable
{
    private static readonly string LockPath = Path.Combine(Path.GetTempPath(), "ragline-window-tests.lock");
    private readonly FileStream? file;

    private WindowLock(FileStream? file) => this.file = file;

    /// <summary>Waits (up to two minutes, then goes on regardless) until no other test process has a window open.</summary>
    public static WindowLock Take()
    {
        var until = DateTime.UtcNow.AddMinutes(2);
        while (true)
        {
            try
            {
                return new WindowLock(new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }
            catch (IOException)
            {
                return new WindowLock(null);
            }
        }
    }

    public void Dispose() => file?.Dispose();
}
