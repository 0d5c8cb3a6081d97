/*
 * Checks the pose data and the code that lays it on a doll: the table of pose counts in DollAnima,
 * the shipped pose files, the error reports for broken files, and playPose itself. Two tests
 * compare the table and the folder from both sides, so a family present in one and not in the
 * other fails. They read the real asset folder, while the broken documents live in memory.
 */
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Tests.Ragdoll;

public class PoseTests
{
    static readonly string[] PartNames =
        ["Hip", "Spine", "Chest", "Head", "RightArm", "RightHand", "LeftArm", "LeftHand", "RightLeg", "RightKnee", "LeftLeg", "LeftKnee", "RightFoot", "LeftFoot"];

    readonly HeadlessHost host = new();

    /// <summary>
    /// Builds three nested parts out of the fourteen, so the component has to cope with missing
    /// ones. It is added last, when the hierarchy is complete.
    /// </summary>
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

    /// <summary>
    /// Valid indices run from 0 to the count minus one: NoVehicle has three poses, so 2 passes
    /// while 3 and -1 fail.
    /// </summary>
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
        // An unknown family is told apart by -1 and not 0, and the message is logged as Info, not
        // as an error.
        Assert.Equal(-1, anima.getMaxPose("Hovercraft"));
        Assert.True(log.Contains(LogLevel.Info, "no pose name!"));
    }

    [Fact]
    public void Every_family_in_the_folder_has_as_many_poses_as_the_table_and_all_fourteen_parts()
    {
        var anima = Anima(out _);
        var loader = new ContentLoader(new FolderDocumentSource(AssetPaths.Root));
        var families = loader.Source.List(PoseLibrary.Folder).ToList();
        Assert.NotEmpty(families);
        using var log = Log.Capture();
        foreach (var path in families)
        {
            var family = loader.LoadData<PoseFamily>(path);
            // Cuts off the folder and the slash, so "poses/Bicycle" gives "Bicycle"; the name
            // inside the document must agree with it.
            string name = path[(PoseLibrary.Folder.Length + 1)..];
            Assert.Equal(name, family.family);
            // Uses True with a message so that a failure names the family and both counts.
            Assert.True(anima.getMaxPose(name) == family.poses.Length, $"{name}: {family.poses.Length} poses, the table says {anima.getMaxPose(name)}");
            foreach (var pose in family.poses)
                Assert.All(PartNames, n => Assert.True(pose.angles.ContainsKey(n), $"{name} lacks {n}"));
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_family_of_the_table_is_shipped_and_next_pose_always_shows_another_posture()
    {
        var anima = Anima(out _);
        var loader = new ContentLoader(new FolderDocumentSource(AssetPaths.Root));
        // Starts from the table, so a family without a file fails in LoadData. A family with one
        // pose has no pairs to compare and passes once it is loaded.
        foreach (var name in anima.poseDictionary.Keys)
        {
            var poses = loader.LoadData<PoseFamily>(PoseLibrary.Folder + "/" + name).poses;
            for (int i = 0; i < poses.Length; i++)
            {
                for (int j = i + 1; j < poses.Length; j++)
                {
                    // The largest change of a single part decides, not the sum, so many small
                    // turns do not make a new posture. A turn of 30 or a hip shift of 1 is enough.
                    float turn = PartNames.Max(n => MathF.Abs(poses[i].angles[n] - poses[j].angles[n]));
                    float shift = (poses[i].hip - poses[j].hip).Length();
                    Assert.True(turn >= 30f || shift >= 1f, $"{name} poses {i} and {j} look alike");
                }
            }
        }
    }

    /// <summary>
    /// The JSON path is empty when the document as a whole is at fault. Otherwise it leads to the
    /// field, with list positions counted from 0.
    /// </summary>
    [Theory]
    [InlineData("not json", "", "not valid JSON")]
    [InlineData("{\"family\": \"X\", \"poses\": {}}", "poses", "expected a list")]
    [InlineData("[1, 2]", "", "a document is a JSON object")]
    [InlineData("{\"poses\": [{\"hip\": [0, 3], \"angles\": {\"Head\": \"up\", \"Spine\": 12}}]}", "poses[0].angles.Head", "expected a number")]
    [InlineData("{\"poses\": [{\"hip\": [0], \"angles\": {}}]}", "poses[0].hip", "expected [x, y]")]
    [InlineData("{\"poses\": [{\"knee\": 3}]}", "poses[0].knee", "unknown field")]
    public void A_broken_pose_document_names_the_place_and_gives_the_doll_no_pose(string text, string jsonPath, string problem)
    {
        var loader = new ContentLoader(new MemoryDocumentSource().Add("poses/Broken", text));
        // PoseLibrary is called statically and is given no loader, so this one must be attached to
        // the runtime before Get is used.
        loader.Use(host.Runtime);

        var error = Assert.Throws<ContentException>(() => loader.LoadData<PoseFamily>("poses/Broken"));
        Assert.Equal("poses/Broken", error.Document);
        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);

        using var log = Log.Capture();
        // The document that made LoadData throw gives null here: Get turns the failure into an
        // error line in the log, and the caller has to handle a missing pose.
        Assert.Null(PoseLibrary.Get("Broken", 0));
        Assert.True(log.Contains(LogLevel.Error, "poses/Broken"));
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
        // Still 165 from pose 1: after disable, the call for pose 0 changes nothing.
        Assert.Equal(165f, arm.LocalRotationZ, 3);
    }
}
