using Tumbledown.Engine.Core;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Tests.Ragdoll;

public class PoseTests
{
    static readonly string[] PartNames =
        ["Hip", "Spine", "Chest", "Head", "RightArm", "RightHand", "LeftArm", "LeftHand", "RightLeg", "RightKnee", "LeftLeg", "LeftKnee", "RightFoot", "LeftFoot"];

    readonly HeadlessHost host = new();

    static DollAnima Anima(out GameObject root)
    {
        root = new GameObject("Doll");
        var hip = new GameObject("Hip");
        hip.Transform.SetParent(root.Transform);
        var spine = new GameObject("Spine");
        spine.Transform.SetParent(hip.Transform);
        var arm = new GameObject("RightArm");
        arm.Transform.SetParent(spine.Transform);
        return root.AddComponent<DollAnima>();
    }

    [Theory]
    [InlineData("NoVehicle", 0, true)]
    [InlineData("NoVehicle", 2, true)]
    [InlineData("NoVehicle", 3, false)]
    [InlineData("NoVehicle", -1, false)]
    [InlineData("Bicycle", 1, false)]
    [InlineData("OldCar", 1, true)]
    [InlineData("Motorbike", 2, false)]
    public void checkHasPose_accepts_exactly_the_family_range(string family, int index, bool has)
    {
        var anima = Anima(out _);
        Assert.Equal(has, anima.checkHasPose(family, index));
    }

    [Fact]
    public void An_unknown_family_logs_and_has_no_poses()
    {
        var anima = Anima(out _);
        using var log = Log.Capture();
        Assert.False(anima.checkHasPose("Hovercraft", 0));
        Assert.Equal(-1, anima.getMaxPose("Hovercraft"));
        Assert.True(log.Contains(LogLevel.Info, "no pose name!"));
    }

    [Theory]
    [InlineData("NoVehicle")]
    [InlineData("Bicycle")]
    [InlineData("OldCar")]
    [InlineData("Motorbike")]
    [InlineData("Ball")]
    [InlineData("SportBike")]
    [InlineData("Cannon")]
    [InlineData("FashionCar")]
    [InlineData("ArmoredCar")]
    [InlineData("UFO")]
    [InlineData("SchoolBus")]
    [InlineData("FireworksMissile")]
    public void Every_shipped_family_has_as_many_poses_as_the_table_and_all_fourteen_parts(string family)
    {
        var anima = Anima(out _);
        int count = anima.getMaxPose(family);
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "poses", family + ".json"));
        using var log = Log.Capture();
        var poses = PoseLibrary.Parse(text, family);
        Assert.Empty(log.Lines);
        Assert.Equal(count, poses.Length);
        foreach (var pose in poses)
            Assert.All(PartNames, n => Assert.True(pose.angles.ContainsKey(n), $"{family} lacks {n}"));
        // Next Pose has to show something else: some part turns by a clear angle or the hip moves.
        for (int i = 0; i < poses.Length; i++)
        {
            for (int j = i + 1; j < poses.Length; j++)
            {
                float turn = PartNames.Max(n => MathF.Abs(poses[i].angles[n] - poses[j].angles[n]));
                float shift = (poses[i].hip - poses[j].hip).Length();
                Assert.True(turn >= 30f || shift >= 1f, $"{family} poses {i} and {j} look alike");
            }
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"family\": \"X\"}")]
    [InlineData("[1, 2]")]
    public void A_broken_pose_document_is_logged_and_gives_no_poses(string text)
    {
        using var log = Log.Capture();
        Assert.Empty(PoseLibrary.Parse(text, "broken.json"));
        Assert.True(log.Contains(LogLevel.Error, "broken.json"));
    }

    [Fact]
    public void A_bad_angle_is_skipped_and_the_rest_of_the_pose_kept()
    {
        using var log = Log.Capture();
        var poses = PoseLibrary.Parse("{\"poses\": [{\"hip\": [0, 3], \"angles\": {\"Head\": \"up\", \"Spine\": 12}}]}", "p.json");
        Assert.Single(poses);
        Assert.Equal(12f, poses[0].angles["Spine"]);
        Assert.False(poses[0].angles.ContainsKey("Head"));
        Assert.True(log.Contains(LogLevel.Error, "Head"));
    }

    [Fact]
    public void playPose_lays_the_angles_and_the_hip_onto_the_nested_parts_until_disabled()
    {
        var anima = Anima(out var root);
        host.Step();
        anima.playPose("NoVehicle", 1);

        var arm = root.Transform.Find("Hip/Spine/RightArm")!;
        Assert.Equal(165f, arm.LocalRotationZ, 3);
        Assert.Equal(2.9f, root.Transform.Find("Hip")!.LocalPosition.Y, 3);
        Assert.Equal("NoVehicle1", anima.playingState);

        anima.disable();
        anima.playPose("NoVehicle", 0);
        Assert.Equal(165f, arm.LocalRotationZ, 3);
    }
}
