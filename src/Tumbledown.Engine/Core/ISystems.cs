namespace Tumbledown.Engine.Core;

/// <summary>An engine module stepped with the fixed step (physics), after FixedUpdate and the fixed-step sequences.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>An engine module with work around the frame's update (input before it, tweens and UI after it).</summary>
public interface IFrameSystem
{
    void BeforeUpdate();

    void AfterLateUpdate();
}

/// <summary>
/// An engine module with work at the very start of a frame, before its clocks move: what it does
/// there happens at the same moment as something done between two frames by a caller stepping the runtime.
/// </summary>
public interface IFrameStartSystem
{
    void FrameStart();
}
