using Valtrix.Engine.Routines;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Loop;

public sealed partial class World
{
    /// <summary>
    /// One frame, in the one order everything relies on:
    /// input → fixed steps (physics-step callbacks, simulate, contact callbacks, fixed-step waits)
    /// → frame callbacks → routines → animation (root motion, IK) → after-frame callbacks
    /// → services → draw → end-of-frame routines → deferred destroys → scene switch.
    /// </summary>
    public void RunFrame()
    {
        MakeCurrent();
        Time.BeginFrame();
        Time.InFrame = true;

        Input?.BeginFrame();
        RunPendingStarts();

        int steps = Time.TakeFixedSteps();
        for (int i = 0; i < steps; i++) RunFixedStep();

        RunPendingStarts();
        Time.InFrameUpdate = true;
        for (int i = 0; i < Updates.Count; i++)
        {
            var b = Updates[i];
            if (b != null) Guard(b, static x => x.OnUpdate());
        }
        Routines.Resume(RoutinePhase.Frame);

        Animation?.Animate(Time.DeltaTime);

        RunPendingStarts();
        for (int i = 0; i < LateUpdates.Count; i++)
        {
            var b = LateUpdates[i];
            if (b != null) Guard(b, static x => x.OnLateUpdate());
        }
        Time.InFrameUpdate = false;

        for (int i = 0; i < Services.Count; i++) Services[i].AfterFrame();
        Renderer?.Draw();

        Routines.Resume(RoutinePhase.EndOfFrame);
        FlushDestroys();
        CompactCallbackLists();
        Routines.Compact();
        Preferences.SaveIfDirty();
        Scenes.ApplyPendingLoad();
        Time.InFrame = false;
        Time.EndFrame();
    }

    private void RunFixedStep()
    {
        Time.InFixedStep = true;
        for (int i = 0; i < FixedUpdates.Count; i++)
        {
            var b = FixedUpdates[i];
            if (b != null) Guard(b, static x => x.OnFixedUpdate());
        }
        Physics?.Simulate(Time.FixedDeltaTime);
        Physics?.DispatchContacts();
        Routines.Resume(RoutinePhase.FixedStep);
        Time.InFixedStep = false;
        Time.AdvanceFixedTime();
    }
}
