using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Input;

/// <summary>
/// The keyboard and pointer of one runtime. The host writes <see cref="State"/> before each frame
/// (<c>runtime.GetSystem&lt;InputSystem&gt;().State</c>); before Update the pointer's touches go to
/// the UI; after LateUpdate the frame's state is remembered so the next frame tells presses from holds.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    public InputState State { get; } = new();

    public void BeforeUpdate() => Runtime.Current.FindSystem<UISystem>()?.Dispatch(State);

    public void AfterLateUpdate() => State.EndFrame();
}
