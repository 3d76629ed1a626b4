using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.Animation;

public sealed partial class Animator
{
    [NonSerialized] private SkinnedMeshRenderer? _view;
    [NonSerialized] private bool _viewLooked;
    [NonSerialized] private int _restTicks;

    /// <summary>
    /// Whether this frame's pose is left out: a character whose renderer was last drawn with its far
    /// mesh (or was out of view) is posed every other frame, half of a crowd in each. Its layers still
    /// advance every frame, so states, events and root motion keep time; only the bones rest, and
    /// limbs a few pixels long moving at half the frame rate do not show.
    /// </summary>
    internal bool RestsThisFrame()
    {
        if (!_viewLooked)
        {
            _view = Object.GetComponent<SkinnedMeshRenderer>();
            _viewLooked = true;
        }
        if (_view == null || !_view.SeenFromAfar) return false;
        return ((++_restTicks + SystemSlot) & 1) == 0;
    }
}
