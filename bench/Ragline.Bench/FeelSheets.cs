namespace Ragline.Bench;

/// <summary>Contact sheets of the feel cases: each case's script run in a window, a frame captured every so often, tiled into one PNG.</summary>
public static class FeelSheets
{
    public static int Run(string dir, string? filter, string[] args)
    {
        Console.Error.WriteLine("contact sheets: not built yet");
        return 1;
    }
}
