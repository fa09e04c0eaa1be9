using Ragline.Engine.Core;

namespace Ragline.Arena;

/// <summary>Pins this object to another: every frame it moves to the position of <see cref="transformToFollow"/>.</summary>
public sealed class FollowTransform : MonoBehaviour
{
    public Transform? transformToFollow;

    protected override void Update()
    {
        if (transformToFollow != null) transform.position = transformToFollow.position;
    }
}
