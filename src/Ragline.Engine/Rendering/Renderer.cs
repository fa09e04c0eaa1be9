using Ragline.Engine.Core;

namespace Ragline.Engine.Rendering;

/// <summary>
/// Something drawn in the world pass. Every live renderer that is enabled, on an active object and
/// <see cref="visible"/> is drawn each frame, back to front by sorting layer, then <see cref="sortingOrder"/>,
/// then creation order.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public long nextSequence;
    }

    private static State S => EngineContext.Current.Get<State>();

    private string layerName = SortingLayers.Default;
    private int layerIndex;
    private int layerVersion;
    private int order;

    protected Renderer()
    {
        Sequence = ++S.nextSequence;
        RenderPipeline.Register(this);
    }

    /// <summary>"Default" (behind) or "Top" (in front); see <see cref="SortingLayers"/>.</summary>
    public string sortingLayerName
    {
        get => layerName;
        set
        {
            layerName = value ?? SortingLayers.Default;
            layerIndex = SortingLayers.IndexOf(layerName);
            layerVersion = SortingLayers.Version;
            RenderPipeline.MarkOrderDirty();
        }
    }

    /// <summary>Position of the sorting layer (0 = "Default").</summary>
    public int sortingLayerID => LayerIndex;

    /// <summary>Order within the sorting layer; larger draws later (in front).</summary>
    public int sortingOrder
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            RenderPipeline.MarkOrderDirty();
        }
    }

    /// <summary>Drawn only while true (on top of being enabled and on an active object).</summary>
    public bool visible { get; set; } = true;

    internal long Sequence { get; }

    internal int LayerIndex
    {
        get
        {
            if (layerVersion != SortingLayers.Version)
            {
                layerIndex = SortingLayers.IndexOf(layerName);
                layerVersion = SortingLayers.Version;
            }
            return layerIndex;
        }
    }

    internal bool ShouldDraw => visible && IsAttached && !IsDestroyed && isActiveAndEnabled;

    /// <summary>Draws the renderer in canvas pixels through <paramref name="g"/>, projecting with <paramref name="cam"/>.</summary>
    public abstract void Draw(IGraphics g, Camera cam);

    internal override void OnRemovedInternal() => RenderPipeline.Unregister(this);
}
