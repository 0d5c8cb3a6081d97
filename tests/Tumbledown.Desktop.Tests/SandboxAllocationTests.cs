using System.Numerics;
using Tumbledown.Desktop.Sandbox;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Desktop.Tests;

/// <summary>
/// The stress sandbox's frames, engine and UI and frame collection, allocate nothing once the
/// scene has settled: tweens and fills moving, 500 sprites and 50 labels collected, the pointer
/// pressing, dragging the scroll list and letting go.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class SandboxAllocationTests
{
    const int MeasuredFrames = 120;

    public enum Pointer
    {
        Still,
        TapListEntries,
        DragList,
    }

    [Theory]
    [InlineData(Pointer.Still)]
    [InlineData(Pointer.TapListEntries)]
    [InlineData(Pointer.DragList)]
    public void ASettledStressFrameAllocatesNothing(Pointer pointer)
    {
        SpriteCatalog.Current = SpriteCatalog.Load(Path.Combine(RepoPaths.Assets, "sprites"));
        var host = new HeadlessHost(seed: 7);
        SandboxScene.Register(host.Runtime, stress: true);
        Assert.True(host.Runtime.Scenes.LoadNow(SandboxScene.Name));
        var frame = new RenderFrame();
        Action render = () => RenderSystem.Build(frame);
        void Frame() => host.Runtime.Frame(host.FrameTime, render);

        Frame();
        // Aether allocates in its time-of-impact pass while bodies still move against the ground
        // (its own, measured by the physics tests); the pile sleeping takes that out of the count.
        var bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        Assert.NotEmpty(bodies);
        bool settled = false;
        for (int i = 0; i < 60 * 120 && !settled; i++)
        {
            Frame();
            settled = bodies.All(b => b.IsSleeping);
        }
        Assert.True(settled, "the pile did not come to rest within two minutes of game time");

        var state = host.Runtime.GetSystem<InputSystem>().State;
        var box = Letterbox.Fit(state.WindowWidth, state.WindowHeight, 1280, 720);
        var list = GameObject.Find("UI Root/Scroll View")!.Transform.Position;
        var start = new Vector2(list.X, list.Y - 100f);
        // The scroll view moves itself and shifts its clip back, so its own position is the content's.
        var content = GameObject.Find("UI Root/Scroll View")!.Transform;
        Vector2 PointerAt(int i) => pointer switch
        {
            Pointer.TapListEntries => start + new Vector2(0f, i / 10 % 3 * 58f),
            Pointer.DragList => start + new Vector2(0f, i * 2f),
            _ => Vector2.Zero,
        };
        bool Held(int i) => pointer switch
        {
            Pointer.TapListEntries => i % 10 < 5,
            Pointer.DragList => i < MeasuredFrames - 1,
            _ => false,
        };
        int clicks = 0;
        foreach (var button in EngineObject.FindObjectsOfType<UIButton>())
            button.OnClick += () => clicks++;

        // One measured round first, so first-use costs (a list growing to its size, a path taken
        // for the first time) are paid before counting.
        for (int round = 0; round < 2; round++)
        {
            clicks = 0;
            float contentTravel = 0f;
            var contentAtStart = content.LocalPosition;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                if (pointer != Pointer.Still)
                    state.SetPointer(box.VirtualToWindow(PointerAt(i)), Held(i));
                Frame();
                contentTravel = MathF.Max(contentTravel, Vector3.Distance(content.LocalPosition, contentAtStart));
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 0)
                continue;
            Assert.True(allocated == 0, $"{allocated} bytes over {MeasuredFrames} frames ({pointer})");
            // The pointer did what the case says, so a quiet count is not a touch that missed.
            if (pointer == Pointer.TapListEntries)
                Assert.Equal(MeasuredFrames / 10, clicks);
            if (pointer == Pointer.DragList)
                Assert.True(contentTravel > 100f, $"the list moved only {contentTravel} px under the drag");
        }
        Assert.True(frame.World.Count >= SandboxScene.StressSprites, $"{frame.World.Count} world commands collected");
        Assert.True(bodies.All(b => b.IsSleeping), "a body woke up during the count");
    }
}
