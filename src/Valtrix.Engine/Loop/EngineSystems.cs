namespace Valtrix.Engine.Loop;

/// <summary>Reads devices at the start of a frame.</summary>
public interface IInputSystem
{
    void BeginFrame();
}

/// <summary>Steps the simulation and raises its contact callbacks on the main thread.</summary>
public interface IPhysicsSystem
{
    void Simulate(float fixedDelta);
    void DispatchContacts();
}

/// <summary>Advances animation, hands out root motion and runs the IK pass.</summary>
public interface IAnimationSystem
{
    void Animate(float deltaTime);
}

/// <summary>Draws the frame.</summary>
public interface IRenderSystem
{
    void Draw();
}

/// <summary>Anything else that wants a late hook in the frame (audio, UI tweens, pending saves).</summary>
public interface IFrameService
{
    /// <summary>Called after the after-frame callbacks, before drawing.</summary>
    void AfterFrame();
}
