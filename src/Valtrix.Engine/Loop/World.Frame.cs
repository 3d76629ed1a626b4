/*
 * Advances the world by one frame, with the clock deciding how many fixed steps come first and
 * destroys and scene changes held back until the callback loops are done. RunFrame calls
 * RunFixedStep once per step owed, and both set phase flags on Time around their callbacks.
 * Behaviours run through Guard, which logs a failure and lets the loop go on unless rethrowing is
 * switched on; systems and services are called directly, so their exceptions leave the frame.
 */
using Valtrix.Engine.Diagnostics;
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
        // Read once, so every Enter in this method keeps its matching Exit even if the setting
        // changes mid-frame.
        bool blame = AllocationBlame.Enabled;
        if (blame) { AllocationBlame.Frame = Time.FrameCount; AllocationBlame.Enter(); }
        Time.BeginFrame();
        Time.InFrame = true;

        if (blame) AllocationBlame.Enter();
        Input?.BeginFrame();
        if (blame) AllocationBlame.Exit("input");
        // Behaviours join the callback lists only after OnStart, so this must come before the
        // fixed steps for new ones to take part in them.
        RunPendingStarts();

        // Zero steps means no simulation, contacts or fixed-step waits this frame.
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

        if (blame) AllocationBlame.Enter();
        Animation?.Animate(Time.DeltaTime);
        if (blame) AllocationBlame.Exit("animation");

        // Behaviours first enabled during updates, routines or animation start here: they get
        // OnLateUpdate this frame but their first OnUpdate in the next.
        RunPendingStarts();
        for (int i = 0; i < LateUpdates.Count; i++)
        {
            var b = LateUpdates[i];
            if (b != null) Guard(b, static x => x.OnLateUpdate());
        }
        Time.InFrameUpdate = false;

        for (int i = 0; i < Services.Count; i++)
        {
            if (blame) AllocationBlame.Enter();
            Services[i].AfterFrame();
            if (blame) AllocationBlame.Exit(Services[i].GetType());
        }
        if (blame) AllocationBlame.Enter();
        Renderer?.Draw();
        if (blame) AllocationBlame.Exit("drawing");

        Routines.Resume(RoutinePhase.EndOfFrame);
        // Destroying a behaviour removes it from the callback lists, so compaction follows the
        // flush.
        FlushDestroys();
        CompactCallbackLists();
        Routines.Compact();
        Preferences.SaveIfDirty();
        Scenes.ApplyPendingLoad();
        Time.InFrame = false;
        Time.EndFrame();
        if (blame) AllocationBlame.Exit("frame (rest)");
    }

    private void RunFixedStep()
    {
        Time.InFixedStep = true;
        for (int i = 0; i < FixedUpdates.Count; i++)
        {
            var b = FixedUpdates[i];
            if (b != null) Guard(b, static x => x.OnFixedUpdate());
        }
        bool blame = AllocationBlame.Enabled;
        if (blame) AllocationBlame.Enter();
        Physics?.Simulate(Time.FixedDeltaTime);
        if (blame) { AllocationBlame.Exit("physics step"); AllocationBlame.Enter(); }
        Physics?.DispatchContacts();
        if (blame) AllocationBlame.Exit("contacts (rest)");
        Routines.Resume(RoutinePhase.FixedStep);
        Time.InFixedStep = false;
        Time.AdvanceFixedTime();
    }
}
