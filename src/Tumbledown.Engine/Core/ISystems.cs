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
