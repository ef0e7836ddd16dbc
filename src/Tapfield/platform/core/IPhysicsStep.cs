namespace Tapfield.Platform.Core;

/// <summary>The physics engine as the frame loop sees it: one fixed step, contact callbacks included.</summary>
public interface IPhysicsStep
{
    void Step(float dt);
}
