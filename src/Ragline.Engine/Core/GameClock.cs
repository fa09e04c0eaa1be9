namespace Ragline.Engine.Core;

/// <summary>The local calendar clock (daily rewards and missions); tests replace <see cref="Now"/>.</summary>
public static class GameClock
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public Func<DateTime> Now = () => DateTime.Now;
    }

    private static State S => EngineContext.Current.Get<State>();

    public static Func<DateTime> Now { get => S.Now; set => S.Now = value; }
}
