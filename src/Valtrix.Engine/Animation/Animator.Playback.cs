/*
 * Plays the controller's state machine, one playback record per layer. Each frame AnimationSystem
 * calls Prepare, AdvanceLayers and SetRootMotion; AdvanceLayers moves the state times, fires
 * events, takes root motion from layer 0, ends finished fades and then tests transitions. Play,
 * CrossFade and the automatic transitions change the same records, and state behaviours are told
 * of each entry and exit. EnsureRuntime builds the records on first use, so the public methods
 * work before the first frame.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>What one layer plays: a state and, during a cross-fade, the state it fades into.</summary>
    private struct LayerPlayback
    {
        public int Current;
        /// <summary>
        /// Counted in plays, not seconds, and not wrapped: 2.25 in a looping state is a quarter
        /// into the third play.
        /// </summary>
        public float Time;
        /// <summary>
        /// Index of the state being faded into, or -1 when there is no cross-fade.
        /// </summary>
        public int Next;
        public float NextTime;
        /// <summary>
        /// Seconds, scaled by the size of the animator's Speed.
        /// </summary>
        public float FadeElapsed;
        public float FadeDuration;
        public float Weight;
    }

    [NonSerialized] private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    [NonSerialized] private bool _runtimeReady;
    /// <summary>
    /// The controller that last failed to seal. It is not tried again, so the error is logged once
    /// rather than every frame; assigning another controller gets a fresh try.
    /// </summary>
    [NonSerialized] private AnimatorController? _controllerBroken;

    internal bool Prepare() => EnsureRuntime();

    /// <summary>
    /// Sets up the playback state (parameters, layers in their default states) and the poser's own
    /// state now rather than at the first frame it animates: pools call it while loading, for looks
    /// first worn in play.
    /// </summary>
    public void PrepareRuntime()
    {
        if (EnsureRuntime()) Poser?.Prepare(this);
    }

    /// <summary>
    /// Returns true when the parameter and layer arrays match a sealed controller, building them if
    /// needed. Methods that touch those arrays by name or layer go through here first.
    /// </summary>
    private bool EnsureRuntime()
    {
        if (_runtimeReady) return true;
        if (_controller == null || _controllerBroken == _controller) return false;
        try { _controller.Seal(); }
        catch (InvalidOperationException e)
        {
            // A broken controller stops this character's animation, not the frame.
            _controllerBroken = _controller;
            DebugLog.LogError($"Animator on '{(IsAttached ? Object.Name : "?")}' cannot use its controller: {e.Message}");
            return false;
        }
        int n = _controller.Parameters.Count;
        _values = new float[n];
        _dampVelocity = new float[n];
        // Filled before any state is entered, because a blend tree's length is worked out from
        // these values.
        for (int i = 0; i < n; i++) _values[i] = _controller.Parameters[i].DefaultValue;
        _layers = new LayerPlayback[_controller.Layers.Count];
        // Set before the default states are entered: their behaviours receive this animator, and a
        // parameter call from one would otherwise start the setup again.
        _runtimeReady = true;
        for (int l = 0; l < _layers.Length; l++)
        {
            var layer = _controller.Layers[l];
            // The base layer starts at full weight whatever its DefaultWeight says.
            _layers[l] = new LayerPlayback { Current = layer.DefaultIndex, Next = -1, Weight = l == 0 ? 1f : layer.DefaultWeight };
            EnterState(l, layer.States[layer.DefaultIndex], 0f);
        }
        return true;
    }

    /// <summary>Puts the parameters and every layer back to the controller's defaults.</summary>
    public void Rebind()
    {
        // Clearing the flag makes EnsureRuntime build new arrays and enter the default states; the
        // states playing until now get no exit call.
        _runtimeReady = false;
        EnsureRuntime();
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex)) return default;
        ref var p = ref _layers[layerIndex];
        var s = _controller!.Layers[layerIndex].States[p.Current];
        return new AnimatorStateInfo(s, p.Time, StateLength(s), s.Speed * Speed);
    }

    /// <summary>The state being faded into; invalid when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex)) return default;
        ref var p = ref _layers[layerIndex];
        if (p.Next < 0) return default;
        var s = _controller!.Layers[layerIndex].States[p.Next];
        return new AnimatorStateInfo(s, p.NextTime, StateLength(s), s.Speed * Speed);
    }

    public bool IsInTransition(int layerIndex) => ValidLayer(layerIndex) && _layers[layerIndex].Next >= 0;

    /// <summary>0 at the start of a cross-fade, 1 when the next state has taken over.</summary>
    public float GetTransitionWeight(int layerIndex)
    {
        if (!ValidLayer(layerIndex)) return 0f;
        ref var p = ref _layers[layerIndex];
        // With 0.1 s elapsed of a 0.4 s fade this gives 0.25.
        return p.Next < 0 ? 0f : p.FadeDuration <= 0f ? 1f : MathX.Clamp01(p.FadeElapsed / p.FadeDuration);
    }

    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex) ? _layers[layerIndex].Weight : 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (ValidLayer(layerIndex)) _layers[layerIndex].Weight = MathX.Clamp01(weight);
    }

    public int GetLayerIndex(string layerName)
    {
        // Needs no runtime, only a controller; the first layer with the name wins, and -1 means
        // none.
        if (_controller == null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++)
            if (_controller.Layers[i].Name == layerName) return i;
        return -1;
    }

    /// <summary>
    /// Switches a layer to a state at once. Layer -1 means the first layer that has the state.
    /// A normalized time of negative infinity keeps the time when the state already plays, else starts at 0.
    /// An unknown state is logged and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (_controller == null || !EnsureRuntime()) return;
        int l = layer;
        AnimatorState? state = null;
        if (l < 0)
        {
            for (int i = 0; i < _controller.Layers.Count && state == null; i++)
                if ((state = _controller.Layers[i].FindState(stateName)) != null) l = i;
        }
        else if (l < _controller.Layers.Count) state = _controller.Layers[l].FindState(stateName);
        // A layer number past the end also arrives here with no state.
        if (state == null)
        {
            WarnOnce("state:" + stateName, "(a state) is not in the layer");
            return;
        }
        ref var p = ref _layers[l];
        // Must be read before FinishFade changes the record. If the layer is fading into the
        // requested state, this is false, so the default time is 0; FinishFade then makes that
        // state current and only its time is set below, as it was already entered when the fade
        // began.
        bool same = p.Current == state.Index && p.Next < 0;
        float time = float.IsNegativeInfinity(normalizedTime) ? (same ? p.Time : 0f) : normalizedTime;
        if (p.Next >= 0) FinishFade(l);
        if (p.Current == state.Index)
        {
            // Restarting the current state moves its time without exit or enter calls.
            p.Time = time;
            return;
        }
        ExitState(l, _controller.Layers[l].States[p.Current]);
        p.Current = state.Index;
        p.Time = time;
        EnterState(l, state, time);
    }

    /// <summary>Starts a cross-fade to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f)
    {
        if (_controller == null || !EnsureRuntime() || !ValidLayer(layer)) return;
        var state = _controller.Layers[layer].FindState(stateName);
        if (state == null) { WarnOnce("state:" + stateName, "(a state) is not in the layer"); return; }
        // A duration of zero or less switches at once.
        StartTransition(layer, state.Index, duration, normalizedTime);
    }

    /// <summary>
    /// The runtime check comes before the length check because it is what fills the layer array.
    /// </summary>
    private bool ValidLayer(int l) => _controller != null && EnsureRuntime() && l >= 0 && l < _layers.Length;

    /// <summary>Seconds of one play; a blend tree mixes its motions' lengths by their weights.</summary>
    private float StateLength(AnimatorState s)
    {
        if (s.BlendTree is not { } tree) return s.Length;
        tree.Evaluate(_values[tree.ParameterIndex], out int a, out int b, out float w);
        // Lengths of 1 s and 2 s at weight 0.25 give 1.25 s. The floor keeps the division in
        // AdvanceLayers away from zero.
        return MathF.Max(1e-3f, MathX.LerpUnclamped(tree.Motions[a].Length, tree.Motions[b].Length, w));
    }

    /// <summary>
    /// Speeds per second at normal rate; the caller applies the state's and the animator's Speed.
    /// </summary>
    private void StateRootSpeeds(AnimatorState s, out float forward, out float turn)
    {
        if (s.BlendTree is not { } tree)
        {
            forward = s.ForwardSpeed;
            turn = s.TurnSpeed;
            return;
        }
        tree.Evaluate(_values[tree.ParameterIndex], out int a, out int b, out float w);
        forward = MathX.LerpUnclamped(tree.Motions[a].ForwardSpeed, tree.Motions[b].ForwardSpeed, w);
        turn = MathX.LerpUnclamped(tree.Motions[a].TurnSpeed, tree.Motions[b].TurnSpeed, w);
        // The turn parameter adds to the blended turn: a value of 0.5 with a rate of 90 adds 45.
        if (tree.TurnParameterIndex >= 0) turn += _values[tree.TurnParameterIndex] * tree.TurnRate;
    }

    /// <summary>Advances every layer, fires events and behaviours, and returns layer 0's root motion.</summary>
    internal void AdvanceLayers(float dt, out float forwardDistance, out float turnDegrees)
    {
        forwardDistance = 0f;
        turnDegrees = 0f;
        var layers = _controller!.Layers;
        for (int l = 0; l < _layers.Length; l++)
        {
            var states = layers[l].States;
            ref var p = ref _layers[l];

            var cur = states[p.Current];
            float prev = p.Time;
            // Dividing by the length turns seconds into plays: 0.02 s in a 0.8 s state at normal
            // speed adds 0.025.
            p.Time += dt * cur.Speed * Speed / StateLength(cur);
            FireEvents(cur, prev, p.Time);
            if (p.Next >= 0)
            {
                var next = states[p.Next];
                float prevNext = p.NextTime;
                p.NextTime += dt * next.Speed * Speed / StateLength(next);
                FireEvents(next, prevNext, p.NextTime);
                // The absolute value lets a fade finish when the animator plays backwards; a Speed
                // of 0 holds it. The states' own speeds don't affect it.
                p.FadeElapsed += dt * MathF.Abs(Speed);
            }

            // Taken before transitions are tested, since an instant switch would replace the state
            // that actually played during this step.
            if (l == 0) LayerRootMotion(ref p, states, dt, out forwardDistance, out turnDegrees);

            // Ended before the transitions are tested, so the new state's own transitions can fire
            // in this same frame.
            if (p.Next >= 0 && p.FadeElapsed >= p.FadeDuration) FinishFade(l);
            EvaluateTransitions(l);

            // Looked up again because a fade or transition may have changed the current state.
            // During a fade only the outgoing state's behaviours get updates.
            var stateNow = states[p.Current];
            for (int i = 0; i < stateNow.Behaviours.Count; i++)
                stateNow.Behaviours[i].OnStateUpdate(this, GetCurrentStateInfo(l), l);
        }
    }

    private void LayerRootMotion(ref LayerPlayback p, List<AnimatorState> states, float dt, out float forward, out float turn)
    {
        StateRootSpeeds(states[p.Current], out float f, out float t);
        float rate = states[p.Current].Speed * Speed;
        // Each state's speeds are scaled by its own rate before blending. A walk at 2 fading into
        // a run at 6, a quarter done, moves at 3 per second, or 0.06 in a 0.02 s step.
        f *= rate; t *= rate;
        if (p.Next >= 0)
        {
            var next = states[p.Next];
            StateRootSpeeds(next, out float nf, out float nt);
            float w = p.FadeDuration <= 0f ? 1f : MathX.Clamp01(p.FadeElapsed / p.FadeDuration);
            float nrate = next.Speed * Speed;
            f = MathX.LerpUnclamped(f, nf * nrate, w);
            t = MathX.LerpUnclamped(t, nt * nrate, w);
        }
        forward = f * dt;
        turn = t * dt;
    }

    /// <summary>
    /// Starts at most one transition per layer and call. Any-state transitions are tried first,
    /// then those of the current state, and within each list the earlier entry wins.
    /// </summary>
    private void EvaluateTransitions(int l)
    {
        var layer = _controller!.Layers[l];
        ref var p = ref _layers[l];
        // Any-state transitions may cut into a cross-fade (a hit or a death must show at once).
        int shown = p.Next >= 0 ? p.Next : p.Current;
        // During a fade it is the incoming state that decides whether any-state transitions are
        // barred.
        bool anyAllowed = !layer.States[shown].IgnoreAnyState;
        for (int i = 0; anyAllowed && i < layer.AnyStateTransitions.Count; i++)
        {
            var t = layer.AnyStateTransitions[i];
            int playing = p.Next >= 0 ? p.Next : p.Current;
            if (!t.CanTransitionToSelf && playing == t.DestinationIndex) continue;
            // Exit times are measured on the current state, even while another is fading in.
            if (!ConditionsHold(t, p.Time, layer.States[p.Current].Loop)) continue;
            // Triggers are cleared before the switch, so one set again by a behaviour on entering
            // survives. Parameters are shared by the layers, so a trigger used here is already
            // gone for the layers after this one.
            Consume(t);
            StartTransition(l, t.DestinationIndex, t.Duration, t.Offset);
            return;
        }
        // The state's own transitions wait until the fade is over.
        if (p.Next >= 0) return;
        var state = layer.States[p.Current];
        for (int i = 0; i < state.Transitions.Count; i++)
        {
            var t = state.Transitions[i];
            if (!ConditionsHold(t, p.Time, state.Loop)) continue;
            Consume(t);
            StartTransition(l, t.DestinationIndex, t.Duration, t.Offset);
            return;
        }
    }

    /// <summary>
    /// Needs the exit time, if there is one, and all conditions to hold. In a looping state at time
    /// 2.9 an exit time of 0.8 is compared with 0.9 and passes; an exit time of 1 or more is
    /// compared with the whole 2.9.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t, float time, bool loop)
    {
        if (t.HasExitTime)
        {
            // A looping state may leave at the exit time of any play, not only the first.
            float reached = loop && t.ExitTime < 1f ? time - MathF.Floor(time) : time;
            if (reached < t.ExitTime) return false;
        }
        else if (t.Conditions.Length == 0) return false; // never fire every frame on nothing
        for (int i = 0; i < t.Conditions.Length; i++)
            if (!t.Conditions[i].Holds(_values[t.ParameterIndices[i]])) return false;
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        for (int i = 0; i < t.ParameterIndices.Length; i++)
        {
            int idx = t.ParameterIndices[i];
            // Only triggers are used up; the other types keep their values.
            if (_controller!.Parameters[idx].Type == AnimatorParameterType.Trigger) _values[idx] = 0f;
        }
    }

    private void StartTransition(int l, int destination, float duration, float offset)
    {
        var states = _controller!.Layers[l].States;
        ref var p = ref _layers[l];
        // A layer has room for one incoming state, so a running fade jumps to its end first, which
        // also gives the old state its exit call.
        if (p.Next >= 0) FinishFade(l);
        if (duration <= 0f)
        {
            ExitState(l, states[p.Current]);
            p.Current = destination;
            p.Time = offset;
            EnterState(l, states[destination], offset);
            return;
        }
        p.Next = destination;
        p.NextTime = offset;
        p.FadeElapsed = 0f;
        p.FadeDuration = duration;
        // In a fade the new state is entered at the start, and the old one exits only in
        // FinishFade; an instant switch exits first and then enters.
        EnterState(l, states[destination], offset);
    }

    /// <summary>
    /// Makes the incoming state current. Next must be 0 or more on entry, as it becomes the index
    /// of the current state.
    /// </summary>
    private void FinishFade(int l)
    {
        var states = _controller!.Layers[l].States;
        ref var p = ref _layers[l];
        int from = p.Current;
        p.Current = p.Next;
        p.Time = p.NextTime;
        p.Next = -1;
        p.FadeElapsed = p.FadeDuration = 0f;
        // Called last, so behaviours that query the animator already see the new state. There is
        // no enter call, since StartTransition made it.
        ExitState(l, states[from]);
    }

    private void EnterState(int l, AnimatorState s, float time)
    {
        for (int i = 0; i < s.Behaviours.Count; i++)
            s.Behaviours[i].OnStateEnter(this, new AnimatorStateInfo(s, time, StateLength(s), s.Speed * Speed), l);
    }

    private void ExitState(int l, AnimatorState s)
    {
        // Exit calls report a time of 0, not the time the state had reached.
        for (int i = 0; i < s.Behaviours.Count; i++)
            s.Behaviours[i].OnStateExit(this, new AnimatorStateInfo(s, 0f, StateLength(s), s.Speed * Speed), l);
    }

    /// <summary>Sends each event whose time was passed this frame; a looping state sends it once per play.</summary>
    private void FireEvents(AnimatorState s, float from, float to)
    {
        var events = s.Events;
        // Nothing is sent when time stands still or runs backwards.
        if (events.Count == 0 || to <= from) return;
        for (int i = 0; i < events.Count; i++)
        {
            float e = events[i].NormalizedTime;
            // For a loop, an event at 0.25 with time going from 1.2 to 1.3 compares floor(1.05) =
            // 1 with floor(0.95) = 0 and fires. A step spanning several plays still sends it once.
            bool crossed = s.Loop
                ? MathF.Floor(to - e) > MathF.Floor(from - e)
                : from < e && to >= e;
            // Checked for each event, because an earlier message may have destroyed the animator.
            if (crossed && !IsDestroyed) Object.SendMessage(events[i].FunctionName);
        }
    }

    /// <summary>Hands root motion out for this frame; rotation is about the vertical in the object's frame.</summary>
    internal void SetRootMotion(float forwardDistance, float turnDegrees, float dt)
    {
        // Only the heading is kept, so a tilted object still moves level along its forward Z axis.
        var yaw = QuaternionX.Euler(0f, QuaternionX.ToEuler(Transform.Rotation).Y, 0f);
        _deltaPosition = Vector3.Transform(new Vector3(0f, 0f, forwardDistance), yaw);
        _deltaRotation = QuaternionX.Euler(0f, turnDegrees, 0f);
        _lastDelta = dt;
    }
}
