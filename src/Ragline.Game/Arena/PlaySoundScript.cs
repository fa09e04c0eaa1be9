using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Arena;

/// <summary>
/// Plays <see cref="soundClip"/> once, at the main camera, each time its object enters the state it stands for.
/// Our engine has no animation state machine: a state is an object (or a component) that is switched on while the
/// state lasts, so "entering the state" is this behaviour becoming enabled on an active object.
/// </summary>
public sealed class PlaySoundScript : MonoBehaviour
{
    public AudioClip? soundClip;

    protected override void OnEnable()
    {
        if (soundClip == null) return;
        var cam = Camera.main;
        AudioSource.PlayClipAtPoint(soundClip, cam != null ? cam.transform.position : transform.position);
    }
}
