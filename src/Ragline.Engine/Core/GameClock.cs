namespace Ragline.Engine.Core;

/// <summary>The local calendar clock (daily rewards and missions); tests replace <see cref="Now"/>.</summary>
public static class GameClock
{
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;
}
