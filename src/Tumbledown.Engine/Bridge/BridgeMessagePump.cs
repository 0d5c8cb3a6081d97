using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Bridge;

/// <summary>Hands the bridge's messages to their receivers at the start of each frame's update.</summary>
internal sealed class BridgeMessagePump(Runtime runtime) : IFrameSystem
{
    public void BeforeUpdate() => runtime.Bridge.DeliverMessages();

    public void AfterLateUpdate()
    {
    }
}
