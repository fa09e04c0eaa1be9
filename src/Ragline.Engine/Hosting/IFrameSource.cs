using Ragline.Engine.Input;

namespace Ragline.Engine.Hosting;

/// <summary>
/// Gives the window host the game frames to run in place of one frame of the devices' input: none while a
/// playback is paused, several when it runs fast. The devices' input still reaches the source, for its own controls.
/// </summary>
public interface IFrameSource
{
    /// <summary>Called once per window frame, before any game frame, with the window frame's real seconds and the devices' input.</summary>
    void BeginWindowFrame(float realDeltaTime, InputFrame devices);

    /// <summary>The next game frame to run in this window frame; false when there is none.</summary>
    bool Next(out float frameTime, out InputFrame input);

    /// <summary>Called after each game frame ran, with the game current.</summary>
    void FrameRan();

    /// <summary>Draws over the game's picture (the playback's controls), on the canvas.</summary>
    void DrawOverlay(Rendering.IGraphics g);
}
