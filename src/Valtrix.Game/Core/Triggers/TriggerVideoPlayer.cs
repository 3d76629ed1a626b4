/*
 * Starts a screen when a collider tagged as the player enters the trigger, and stops it and
 * releases its target when that collider leaves.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Core.Triggers;

/// <summary>Plays a screen while the player is near it.</summary>
public sealed class TriggerVideoPlayer : Behaviour
{
    public LoopingScreen? vidPlayer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (vidPlayer == null || !other.CompareTag(SceneContract.GameTags.Player)) return;
        // Entering again while it plays leaves playback alone.
        if (!vidPlayer.IsPlaying) vidPlayer.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (vidPlayer == null || !other.CompareTag(SceneContract.GameTags.Player)) return;
        vidPlayer.Stop();
        vidPlayer.ReleaseTarget();
    }
}
