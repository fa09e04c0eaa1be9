using Ragline.Engine.Core;

namespace Ragline.Control;

/// <summary>Builds the on-screen controls of the player's controller.</summary>
public static class ControllerView
{
    public static void Build(GameObject panel, Controller controller)
    {
    }
}
