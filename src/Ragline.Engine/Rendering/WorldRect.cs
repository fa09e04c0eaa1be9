namespace Ragline.Engine.Rendering;

/// <summary>An axis-aligned area of the play plane x = 0: horizontal world z from <see cref="zMin"/> to <see cref="zMax"/>, height y from <see cref="yMin"/> to <see cref="yMax"/>.</summary>
public readonly record struct WorldRect(float zMin, float zMax, float yMin, float yMax)
{
    public float width => zMax - zMin;

    public float height => yMax - yMin;

    public bool Contains(float z, float y) => z >= zMin && z <= zMax && y >= yMin && y <= yMax;
}
